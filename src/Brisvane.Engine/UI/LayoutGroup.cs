using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>Space kept free inside a rectangle's edges, in reference units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Places the active children of its object (those with a rectangle and without <see cref="RectTransform.IgnoreLayout"/>)
/// in sibling order, inside the padding, aligned as a block by <see cref="ChildAlignment"/>. Runs in the UI system's
/// layout pass (and <see cref="UISystem.UpdateLayout"/>) when its rectangle, its settings or its children changed:
/// it sets the children's anchors to the top-left corner, their sizes and anchored positions, keeping their pivots.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    private readonly List<RectTransform> _children = [];

    // What the last pass saw: the rectangle and every child with whether it took part, so an idle group does nothing.
    private readonly List<Transform> _seen = [];
    private readonly List<bool> _seenIncluded = [];
    private UIRect _lastRect;
    private bool _dirty = true;
    private Padding _padding;
    private Alignment _childAlignment = Alignment.TopLeft;

    public Padding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public Alignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>Makes the next layout pass arrange this group (a child's size or place changed).</summary>
    internal void MarkDirty()
    {
        _dirty = true;
        NotifyChanged();
    }

    /// <summary>True when the rectangle, a setting, or the children (order, activity, pending destroys) changed.</summary>
    internal bool NeedsArrange(UIRect rect)
    {
        if (_dirty || rect != _lastRect)
        {
            return true;
        }

        Transform t = Transform;
        if (t.ChildCount != _seen.Count)
        {
            return true;
        }

        for (int i = 0; i < _seen.Count; i++)
        {
            Transform child = t.GetChild(i);
            if (child != _seen[i] || Included(child.SceneObject) != _seenIncluded[i])
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _dirty = true;
    }

    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDirty();
        }
    }

    private static bool Included(SceneObject child) => child.ActiveSelf && !child.IsDestroyPending;

    internal void Arrange(UIRect rect)
    {
        _dirty = false;
        _lastRect = rect;
        _seen.Clear();
        _seenIncluded.Clear();
        _children.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            bool included = Included(child);
            _seen.Add(child.Transform);
            _seenIncluded.Add(included);
            if (!included)
            {
                continue;
            }

            RectTransform? r = child.GetComponent<RectTransform>();
            if (r is not null && !r.IgnoreLayout)
            {
                _children.Add(r);
            }
        }

        if (_children.Count > 0)
        {
            Arrange(rect, _children);
        }
    }

    /// <param name="rect">The group's rectangle in its own space.</param>
    private protected abstract void Arrange(UIRect rect, List<RectTransform> children);

    /// <summary>The child's current size, as its own anchors and size delta give it in this rectangle.</summary>
    private protected static Vector2 CurrentSize(RectTransform child, UIRect parent)
    {
        child.Resolve(parent, out _, out UIRect local);
        return local.Size;
    }

    /// <summary>Puts the child's rectangle at (x, yFromTop) from the group's top-left corner with the given size.</summary>
    private protected static void Place(RectTransform child, float x, float yFromTop, Vector2 size)
    {
        Vector2 pivot = child.Pivot;
        child.Place(new Vector2(0f, 1f), size, new Vector2(x + (pivot.X * size.X), -(yFromTop + ((1f - pivot.Y) * size.Y))));
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical) with <see cref="Spacing"/> between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly bool _vertical;

    private protected LinearLayoutGroup(bool vertical) => _vertical = vertical;

    private float _spacing;
    private bool _childControlWidth;
    private bool _childControlHeight;
    private bool _reverseArrangement;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>The group sets the children's widths: shares of the free width in a row, the full width in a column.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    /// <summary>The group sets the children's heights: the full height in a row, shares of the free height in a column.</summary>
    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set => Set(ref _reverseArrangement, value);
    }

    private protected override void Arrange(UIRect rect, List<RectTransform> children)
    {
        Padding p = Padding;
        float innerW = rect.Width - p.Left - p.Right;
        float innerH = rect.Height - p.Top - p.Bottom;
        int n = children.Count;
        float inner = _vertical ? innerH : innerW;
        float cross = _vertical ? innerW : innerH;
        bool controlMain = _vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = _vertical ? ChildControlWidth : ChildControlHeight;
        float share = (inner - (Spacing * (n - 1))) / n;

        float total = Spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            total += controlMain ? share : Main(CurrentSize(children[i], rect));
        }

        float alongMain = _vertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
        float alongCross = _vertical ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        float cursor = (inner - total) * alongMain;
        for (int k = 0; k < n; k++)
        {
            RectTransform child = children[ReverseArrangement ? n - 1 - k : k];
            Vector2 current = CurrentSize(child, rect);
            float main = controlMain ? share : Main(current);
            float across = controlCross ? cross : Cross(current);
            float offsetCross = (cross - across) * alongCross;
            if (_vertical)
            {
                Place(child, p.Left + offsetCross, p.Top + cursor, new Vector2(across, main));
            }
            else
            {
                Place(child, p.Left + cursor, p.Top + offsetCross, new Vector2(main, across));
            }

            cursor += main + Spacing;
        }
    }

    private float Main(Vector2 size) => _vertical ? size.Y : size.X;

    private float Cross(Vector2 size) => _vertical ? size.X : size.Y;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup()
        : base(vertical: false)
    {
    }
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup()
        : base(vertical: true)
    {
    }
}
