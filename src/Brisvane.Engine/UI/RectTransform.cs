using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>
/// The rectangle of a widget, laid out in its parent's rectangle. Units are reference units of the canvas
/// (1080 × 1920 by default), y up.
/// <para>
/// Anchors (0..1 of the parent's rectangle) give the reference points: equal anchors pin the widget to one point,
/// different ones stretch it with the parent. <see cref="SizeDelta"/> is the size beyond the anchors' span (the
/// plain size for pinned widgets), <see cref="AnchoredPosition"/> the offset of the <see cref="Pivot"/> from the
/// anchors' reference point. Scale and rotation come from the object's <see cref="Engine.Transform"/>
/// (LocalScale, LocalRotation; a half turn about x or y mirrors), about the pivot, and apply to the children too.
/// Transform.LocalPosition is not used by widgets.
/// </para>
/// Values are computed on demand from the parents, so they are always current; layout groups place their
/// children during the UI system's pass (and <see cref="UISystem.UpdateLayout"/>).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _ignoreLayout;
    private UISystem? _system;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point (0..1 of the widget's own size) it is positioned by, scales and rotates about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Layout groups leave this widget where it is.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout != value)
            {
                _ignoreLayout = value;
                Changed(parentLayout: true);
            }
        }
    }

    /// <summary>Set while a <see cref="UI.Canvas"/> on the same object makes this the root of a widget tree.</summary>
    public Canvas? CanvasRoot { get; internal set; }

    /// <summary>The parent's rectangle, or null for a canvas root or a widget whose parent is no widget.</summary>
    public RectTransform? ParentRect =>
        CanvasRoot is not null || Transform.Parent is null ? null : Transform.Parent.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this widget is drawn on (the nearest canvas root up the chain), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (RectTransform? r = this; r is not null; r = r.ParentRect)
            {
                if (r.CanvasRoot is not null)
                {
                    return r.CanvasRoot;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle in the widget's own space: the origin is the pivot, before scale and rotation.</summary>
    public UIRect Rect
    {
        get
        {
            ResolveWorld(out UIRect local, out _);
            return local;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>From the widget's own space to canvas space (origin bottom-left of the canvas, y up).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            ResolveWorld(out _, out Matrix3x2 toCanvas);
            return toCanvas;
        }
    }

    /// <summary>The pivot in the parent's space (origin at the parent's pivot), like a transform's local position.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            ResolveInParent(out Vector2 pivotInParent, out _, out _);
            return pivotInParent;
        }
        set
        {
            ResolveInParent(out Vector2 pivotInParent, out _, out _);
            AnchoredPosition = _anchoredPosition + (value - pivotInParent);
        }
    }

    /// <summary>The pivot in canvas space (reference units from the canvas's bottom-left corner, y up).</summary>
    public Vector2 Position
    {
        get => LocalToCanvas.Translation;
        set
        {
            RectTransform? parent = ParentRect;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix3x2.Invert(parent.LocalToCanvas, out Matrix3x2 toParent);
            LocalPosition = Vector2.Transform(value, toParent);
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
    }

    /// <summary>Sets the size of the rectangle whatever the anchors (the size delta absorbs the anchors' span).</summary>
    public void SetSize(Vector2 size)
    {
        Vector2 parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        SizeDelta = size - ((_anchorMax - _anchorMin) * parentSize);
    }

    /// <summary>Creates a child widget (a scene object with a rectangle) as the last sibling.</summary>
    public RectTransform CreateChild(string name)
    {
        SceneObject child = Scene.CreateObject(name, Transform);
        return child.AddComponent<RectTransform>();
    }

    /// <summary>True when a canvas-space point lies on the widget (scale and rotation included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        ResolveWorld(out UIRect local, out Matrix3x2 toCanvas);
        return Matrix3x2.Invert(toCanvas, out Matrix3x2 toLocal) && local.Contains(Vector2.Transform(canvasPoint, toLocal));
    }

    /// <summary>A canvas-space point in the widget's own space (origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Matrix3x2.Invert(LocalToCanvas, out Matrix3x2 toLocal);
        return Vector2.Transform(canvasPoint, toLocal);
    }

    /// <summary>A layout group's placement: it must not mark the group itself for another pass.</summary>
    internal void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        if (_anchorMin == anchor && _anchorMax == anchor && _sizeDelta == size && _anchoredPosition == anchoredPosition)
        {
            return;
        }

        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Changed(parentLayout: false);
    }

    protected internal override void Awake()
    {
        _system = UISystem.For(Host);
    }

    // Appearing, disappearing and being destroyed change what is hit and what the parent's layout group holds.
    protected internal override void OnEnable() => Changed(parentLayout: true);

    protected internal override void OnDisable() => Changed(parentLayout: true);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            Changed(parentLayout: true);
        }
    }

    private void Changed(bool parentLayout)
    {
        _system?.MarkChanged();
        if (parentLayout && SceneObject is not null && CanvasRoot is null && Transform.Parent is { } parent)
        {
            // The group lays out this widget by its size, pivot and anchors, and overrides its position.
            parent.SceneObject.GetComponent<LayoutGroup>()?.MarkDirty();
        }
    }

    /// <summary>Where the pivot sits in the parent's rectangle and the rectangle in the widget's own space.</summary>
    internal void Resolve(in UIRect parent, out Vector2 pivotInParent, out UIRect local)
    {
        Vector2 min = parent.Min + (_anchorMin * parent.Size);
        Vector2 max = parent.Min + (_anchorMax * parent.Size);
        Vector2 size = max - min + _sizeDelta;
        pivotInParent = min + ((max - min) * _pivot) + _anchoredPosition;
        local = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The widget's own space to its parent's: scale and rotation about the pivot, then the pivot's place.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotInParent)
    {
        Vector3 s = Transform.LocalScale;
        Quaternion q = Transform.LocalRotation;
        if (q.IsIdentity)
        {
            return new Matrix3x2(s.X, 0, 0, s.Y, pivotInParent.X, pivotInParent.Y);
        }

        // Seen straight on, a 3D turn flattens to the x/y part of its matrix: a half turn about x mirrors vertically.
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix3x2(s.X * r.M11, s.X * r.M12, s.Y * r.M21, s.Y * r.M22, pivotInParent.X, pivotInParent.Y);
    }

    internal void ResolveCanvasRoot(out UIRect local)
    {
        Vector2 size = CanvasRoot!.Size;
        local = new UIRect(0, 0, size.X, size.Y);
    }

    private void ResolveInParent(out Vector2 pivotInParent, out UIRect local, out Matrix3x2 parentToCanvas)
    {
        if (CanvasRoot is not null)
        {
            ResolveCanvasRoot(out local);
            pivotInParent = Vector2.Zero;
            parentToCanvas = Matrix3x2.Identity;
            return;
        }

        RectTransform? parent = ParentRect;
        UIRect parentRect = default;
        parentToCanvas = Matrix3x2.Identity;
        if (parent is not null)
        {
            parent.ResolveWorld(out parentRect, out parentToCanvas);
        }

        Resolve(parentRect, out pivotInParent, out local);
    }

    private void ResolveWorld(out UIRect local, out Matrix3x2 toCanvas)
    {
        ResolveInParent(out Vector2 pivotInParent, out local, out Matrix3x2 parentToCanvas);
        toCanvas = CanvasRoot is not null ? Matrix3x2.Identity : LocalMatrix(pivotInParent) * parentToCanvas;
    }
}
