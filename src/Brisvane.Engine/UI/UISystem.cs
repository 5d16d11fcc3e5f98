using System.Numerics;
using System.Runtime.InteropServices;
using Brisvane.Engine.Input;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine.UI;

/// <summary>
/// The widget side of the frame, run early in every frame (after input, before updates): lays out the canvases,
/// finds the topmost widget under the primary pointer and sends it the press, drag, release and click.
/// <para>
/// Hit testing goes through the graphics in reverse draw order (higher canvases first, later siblings and children
/// over their parents); a graphic catches the pointer when its <see cref="Graphic.RaycastTarget"/> is set, every
/// canvas group above blocks raycasts, and the point lies on its (scaled, rotated) rectangle. The press goes to the
/// first press or click handler up from the hit graphic; if that refuses (not interactable) the press is caught
/// and dropped. The release goes to the same handler wherever the pointer is; a click needs the release over it.
/// </para>
/// <para>
/// Most frames nothing in the widgets changes, so the frame's work follows what did: the hit list is rebuilt only
/// when a widget changed (its rectangle, activity, graphics, groups, canvases; the children of every widget walked
/// are compared against what the last walk saw) or the button went down or up; a widget whose scale or rotation
/// alone changed (a pulsing button) has only its own subtree walked again and put in place in the list; the pointer
/// is tested again only when it moved or the list changed, and a layout group arranges only when its rectangle,
/// its settings or its children changed.
/// </para>
/// The desktop calls <see cref="SetScreenSize"/> each frame, sets <see cref="TextMeasurer"/>, and draws what
/// <see cref="CollectDrawItems"/> returns. Per-frame work allocates nothing.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = [];
    // Sized for every screen at once (popups, announcements, the quest card) so that no list grows in the middle of
    // play: a first growth while a level-up and a boss's defeat show together was 24 KB.
    private readonly List<UIDrawItem> _hits = new(1024);
    private readonly List<Matrix3x2> _hitInverses = new(1024);
    private Vector2 _screenSize = Canvas.DefaultReferenceResolution;
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private Component? _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private long _enableCounter;

    // Bumped by every change a widget reports; the hit list is current while it equals _builtVersion.
    private int _version;
    private int _builtVersion = -1;
    private Vector2 _hitPointer;

    // What the last hit-list walk saw of the tree, in walk order, for the changes no widget reports.
    private readonly List<Watched> _watch = new(2048);

    // Changes below this widget, which holds no hits, are all that changed since the list was built up to _quietVersion.
    private RectTransform? _quietRoot;
    private int _quietVersion = -1;

    // One subtree walked again, before it replaces its part of the lists above.
    private readonly List<Watched> _patchWatch = new(2048);
    private readonly List<UIDrawItem> _patchHits = new(1024);
    private readonly List<Matrix3x2> _patchInverses = new(1024);

    private UISystem(GameHost host)
    {
        _host = host;
    }

    /// <summary>Canvases in draw order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize => _screenSize;

    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The pointer is over a widget that catches it (the joystick ignores such touches).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The current press (from its down frame to its up frame) began over a widget.</summary>
    public bool PressStartedOverUI { get; private set; }

    /// <summary>The topmost graphic catching the pointer this frame, or null.</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>The handler holding the current press, or null.</summary>
    public Component? PressedHandler => _pressed;

    /// <summary>The primary pointer in window pixels.</summary>
    public Vector2 PointerScreenPosition { get; private set; }

    /// <summary>The primary pointer in reference units of the top canvas (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How many times a layout group has arranged its children (for checking the layout does no idle work).</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>How many times the hit list has been rebuilt from the widget tree.</summary>
    public int HitListBuildCount { get; private set; }

    /// <summary>How many times one widget's part of the hit list was walked again because its scale or rotation changed.</summary>
    public int HitListPatchCount { get; private set; }

    /// <summary>The host's UI system, registered as a service and an early frame system on first use.</summary>
    public static UISystem For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.TryGetService(out UISystem? system))
        {
            system = new UISystem(host);
            host.SetService(system);
            host.AddSystem(FrameSlot.Input, system);
        }

        return system!;
    }

    /// <summary>Fits every canvas to a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!(width > 0 && height > 0))
        {
            return;
        }

        var size = new Vector2(width, height);
        if (size == _screenSize)
        {
            return;
        }

        _screenSize = size;
        MarkChanged();
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].SetScreenSize(width, height);
        }
    }

    /// <summary>Runs now the layout groups whose rectangle, settings or children changed (done each frame anyway).</summary>
    public void UpdateLayout() => Build(null, null, null);

    /// <summary>Fills <paramref name="items"/> with the visible graphics in draw order (after laying out).</summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        items.Clear();
        Build(items, null, null);
    }

    /// <summary>The topmost graphic catching a point in window pixels, laid out as of now.</summary>
    public Graphic? Raycast(Vector2 screenPixels)
    {
        BuildHits();
        return HitTest(screenPixels);
    }

    /// <summary>Tells the system a widget changed in a way that can move, hide or show what the pointer hits.</summary>
    internal void MarkChanged() => _version++;

    /// <summary>
    /// Opens changes made only below one widget to widgets that catch no taps (the rows of a log that
    /// move, come and go); <see cref="EndQuietChange"/> closes them with what this returns. When nothing else changed
    /// since the hit list was built, the next frame walks that subtree again instead of building the whole list.
    /// </summary>
    public int BeginQuietChange() => _version;

    /// <summary>Closes changes below <paramref name="root"/> opened by <see cref="BeginQuietChange"/>, which returned <paramref name="begun"/>.</summary>
    public void EndQuietChange(RectTransform root, int begun)
    {
        ArgumentNullException.ThrowIfNull(root);

        // Quiet only when every change since the list was built came through here, under the same root.
        bool follows = begun == _builtVersion || (_quietRoot == root && begun == _quietVersion);
        _quietRoot = follows ? root : null;
        _quietVersion = _version;
    }

    public void Tick(Time time)
    {
        InputState input = _host.Input;
        if (!input.PointerHeld && !input.PointerUp)
        {
            PressStartedOverUI = false;
        }

        Vector2 pointer = input.PointerPosition;

        if (_builtVersion != _version && _quietRoot is { } quiet && _quietVersion == _version)
        {
            RewalkQuiet(quiet);
        }

        _quietRoot = null;

        // Presses and releases always see a freshly built list, so they land exactly where they did before.
        bool rebuilt = true;
        if (input.PointerDown || input.PointerUp || _builtVersion != _version || !TreeCurrent(out rebuilt))
        {
            BuildHits();
            rebuilt = true;
        }

        Graphic? hit = rebuilt || pointer != _hitPointer ? HitTest(pointer) : HitGraphic;
        _hitPointer = pointer;
        HitGraphic = hit;
        PointerOverUI = hit is not null;
        PointerScreenPosition = pointer;
        PointerPosition = _canvases.Count > 0
            ? _canvases[^1].ScreenToCanvas(pointer)
            : new Vector2(pointer.X, _screenSize.Y - pointer.Y) / MathF.Min(_screenSize.X / Canvas.DefaultReferenceResolution.X, _screenSize.Y / Canvas.DefaultReferenceResolution.Y);

        if (input.PointerDown)
        {
            Press(hit, pointer);
        }
        else if (input.PointerHeld && _pressed is IDragHandler drag && pointer != _lastPointer && IsAlive(_pressed))
        {
            var e = new PointerEvent(pointer, _pressPosition, hit, pointer - _lastPointer);
            try
            {
                drag.OnDrag(e);
            }
            catch (Exception ex)
            {
                Report(ex, _pressed, "drag");
            }
        }

        if (input.PointerUp)
        {
            Release(hit, pointer);
        }

        _lastPointer = pointer;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        MarkChanged();
        canvas.EnableOrder = ++_enableCounter;
        canvas.SetScreenSize(_screenSize.X, _screenSize.Y);
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        MarkChanged();
        _canvases.Remove(canvas);
    }

    internal void SortCanvases()
    {
        MarkChanged();
        // Insertion sort: stable, and the list is nearly sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);

    private static bool IsAlive(Component c) => !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    /// <summary>The first component up from the hit graphic that takes presses or clicks.</summary>
    private static Component? FindPressTarget(Graphic? hit)
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if ((c is IPointerDownHandler || c is IPointerClickHandler) && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static bool Accepts(Component c) => c is not IInteractableHandler h || h.IsInteractable();

    private void Press(Graphic? hit, Vector2 pointer)
    {
        PressStartedOverUI = hit is not null;
        _pressPosition = pointer;
        _pressed = null;
        Component? target = FindPressTarget(hit);
        if (target is null || !Accepts(target))
        {
            return;
        }

        _pressed = target;
        if (target is IPointerDownHandler down)
        {
            try
            {
                down.OnPointerDown(new PointerEvent(pointer, pointer, hit, Vector2.Zero));
            }
            catch (Exception e)
            {
                Report(e, target, "press");
            }
        }
    }

    private void Release(Graphic? hit, Vector2 pointer)
    {
        Component? pressed = _pressed;
        _pressed = null;
        if (pressed is null || !IsAlive(pressed))
        {
            return;
        }

        var e = new PointerEvent(pointer, _pressPosition, hit, pointer - _lastPointer);
        try
        {
            if (pressed is IPointerUpHandler up)
            {
                up.OnPointerUp(e);
            }

            if (pressed is IPointerClickHandler click && FindPressTarget(hit) == pressed && Accepts(pressed))
            {
                click.OnPointerClick(e);
            }
        }
        catch (Exception ex)
        {
            Report(ex, pressed, "release");
        }
    }

    private void Report(Exception e, Component c, string what) =>
        _host.ReportFailure(e, $"{c.GetType().Name} {what} on '{c.SceneObject.Name}'");

    private Graphic? HitTest(Vector2 pixels)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            Vector2 local = Vector2.Transform(pixels, _hitInverses[i]);
            if (_hits[i].LocalRect.Contains(local))
            {
                return _hits[i].Graphic;
            }
        }

        return null;
    }

    private void BuildHits()
    {
        HitListBuildCount++;
        _watch.Clear();
        Build(null, _hits, _hitInverses);

        // Layout done during the walk reports its placements too; they are already in the list.
        _builtVersion = _version;
    }

    /// <summary>
    /// True when the hit list fits the tree as it is: every widget the last walk went through still has the same
    /// children in the same order, the same children active, and the same scale and rotation, or differs only in
    /// its scale or rotation and had its subtree walked again here (<paramref name="patched"/>). Values are compared
    /// rather than transform versions: hidden widgets have their scale set to the same value every frame.
    /// </summary>
    private bool TreeCurrent(out bool patched)
    {
        patched = false;
        int k = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled && !Current(canvas.RectTransform.Transform, ref k, ref patched))
            {
                return false;
            }
        }

        return k == _watch.Count;
    }

    private bool Current(Transform t, ref int k, ref bool patched)
    {
        if (k >= _watch.Count)
        {
            return false;
        }

        ref readonly Watched w = ref CollectionsMarshal.AsSpan(_watch)[k];
        if (w.Transform != t || w.ChildCount != t.ChildCount)
        {
            return false;
        }

        bool descend = w.Descend;
        if (w.Scale != t.LocalScale || w.Rotation != t.LocalRotation)
        {
            // The patch rewrites this entry; its subtree keeps its size.
            int end = w.WatchEnd;
            if (!descend || !w.Placed || !Patch(k))
            {
                return false;
            }

            patched = true;
            k = end;
            return true;
        }

        k++;
        if (!descend)
        {
            return true;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            SceneObject obj = child.SceneObject;
            if (obj.ActiveSelf && !obj.IsDestroyed && !Current(child, ref k, ref patched))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Walks the widget watched at <paramref name="k"/> again from where its parent placed it, and puts what it gives
    /// in place of its old part of the hit and watch lists; false when the part would change size (a widget scaled to
    /// nothing drops its hits), and the caller builds the whole list again.
    /// </summary>
    private bool Patch(int k)
    {
        Watched w = _watch[k];
        if (w.Transform.SceneObject.GetComponent<RectTransform>() is not { CanvasRoot: null } node)
        {
            return false;
        }

        WalkAgain(node, in w, k);
        if (_patchWatch.Count != w.WatchEnd - k || _patchHits.Count != w.HitEnd - w.HitStart)
        {
            return false;
        }

        HitListPatchCount++;
        CollectionsMarshal.AsSpan(_patchWatch).CopyTo(CollectionsMarshal.AsSpan(_watch)[k..]);
        CollectionsMarshal.AsSpan(_patchHits).CopyTo(CollectionsMarshal.AsSpan(_hits)[w.HitStart..]);
        CollectionsMarshal.AsSpan(_patchInverses).CopyTo(CollectionsMarshal.AsSpan(_hitInverses)[w.HitStart..]);

        // A layout the walk ran is inside the subtree, so its placements are already in the list.
        _builtVersion = _version;
        return true;
    }

    /// <summary>
    /// Walks a widget that held no hits again after quiet changes below it and puts its new entries in the watch list,
    /// which may have grown or shrunk (rows shown or hidden); the hit list is current again when it still holds none.
    /// </summary>
    private void RewalkQuiet(RectTransform root)
    {
        Transform t = root.Transform;
        int k = -1;
        for (int i = 0; i < _watch.Count; i++)
        {
            if (_watch[i].Transform == t)
            {
                k = i;
                break;
            }
        }

        if (k < 0 || _watch[k] is not { Descend: true, Placed: true } w || w.HitEnd != w.HitStart)
        {
            return;
        }

        WalkAgain(root, in w, k);
        if (_patchHits.Count != 0)
        {
            return;
        }

        int end = w.WatchEnd;
        int grown = _patchWatch.Count - (end - k);
        if (grown != 0)
        {
            // Every subtree that holds this one, and every one after it, ends that much later.
            Span<Watched> watch = CollectionsMarshal.AsSpan(_watch);
            for (int i = 0; i < watch.Length; i++)
            {
                if (watch[i].Descend && (i >= end || (i < k && watch[i].WatchEnd > k)))
                {
                    watch[i].WatchEnd += grown;
                }
            }

            _watch.RemoveRange(k, end - k);
            _watch.InsertRange(k, _patchWatch);
        }
        else
        {
            CollectionsMarshal.AsSpan(_patchWatch).CopyTo(CollectionsMarshal.AsSpan(_watch)[k..]);
        }

        HitListPatchCount++;
        _builtVersion = _version;
    }

    /// <summary>Walks <paramref name="node"/>, watched at <paramref name="k"/>, again from where its parent placed it, into the patch lists.</summary>
    private void WalkAgain(RectTransform node, in Watched w, int k)
    {
        _patchWatch.Clear();
        _patchHits.Clear();
        _patchInverses.Clear();
        var walk = new Walk(this, w.Canvas!, null, _patchHits, _patchInverses, _patchWatch, k, w.HitStart);
        Visit(ref walk, node, w.Local, node.LocalMatrix(w.Pivot) * w.ParentToScreen, w.State, new Placement(w.ParentToScreen, w.Pivot, w.State));
    }

    private void Build(List<UIDrawItem>? draw, List<UIDrawItem>? hits, List<Matrix3x2>? inverses)
    {
        hits?.Clear();
        inverses?.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            RectTransform root = canvas.RectTransform;
            root.ResolveCanvasRoot(out UIRect rect);
            var walk = new Walk(this, canvas, draw, hits, inverses, hits is null ? null : _watch, 0, 0);
            Visit(ref walk, root, rect, canvas.CanvasToScreenMatrix, new GroupState(1f, true, true), null);
        }
    }

    /// <param name="placement">How the parent placed the widget (null for a canvas root), kept so it can be walked again alone.</param>
    private static void Visit(ref Walk walk, RectTransform node, UIRect local, Matrix3x2 toScreen, GroupState state, Placement? placement)
    {
        Transform t = node.Transform;
        int watched = -1;
        if (walk.Watch is { } watch)
        {
            watched = watch.Count;
            Placement at = placement.GetValueOrDefault();
            watch.Add(new Watched(t, t.ChildCount, t.LocalScale, t.LocalRotation, Descend: true)
            {
                Placed = placement.HasValue,
                Canvas = walk.Canvas,
                Local = local,
                Pivot = at.Pivot,
                ParentToScreen = at.ParentToScreen,
                State = at.State,
                HitStart = walk.HitOffset + walk.Hits!.Count,
            });
        }

        IReadOnlyList<Component> components = node.SceneObject.Components;
        LayoutGroup? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is CanvasGroup group && group.IsActiveAndEnabled)
            {
                state = group.IgnoreParentGroups
                    ? new GroupState(group.Alpha, group.Interactable, group.BlocksRaycasts)
                    : new GroupState(state.Alpha * group.Alpha, state.Interactable && group.Interactable, state.BlocksRaycasts && group.BlocksRaycasts);
            }
            else if (c is LayoutGroup lg && lg.IsActiveAndEnabled)
            {
                layout = lg;
            }
        }

        if (layout is not null && layout.NeedsArrange(local))
        {
            walk.System.LayoutPassCount++;
            layout.Arrange(local);
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                Emit(ref walk, graphic, node, local, toScreen, state);
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform childTransform = t.GetChild(i);
            SceneObject child = childTransform.SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            RectTransform? rect = child.GetComponent<RectTransform>();
            if (rect is null || rect.CanvasRoot is not null)
            {
                // Not a widget, or a canvas of its own, drawn in its own turn.
                walk.Watch?.Add(new Watched(childTransform, childTransform.ChildCount, childTransform.LocalScale, childTransform.LocalRotation, Descend: false));
                continue;
            }

            rect.Resolve(local, out Vector2 pivot, out UIRect childLocal);
            Visit(ref walk, rect, childLocal, rect.LocalMatrix(pivot) * toScreen, state, new Placement(toScreen, pivot, state));
        }

        if (watched >= 0)
        {
            ref Watched w = ref CollectionsMarshal.AsSpan(walk.Watch)[watched];
            w.WatchEnd = walk.WatchOffset + walk.Watch!.Count;
            w.HitEnd = walk.HitOffset + walk.Hits!.Count;
        }
    }

    private static void Emit(ref Walk walk, Graphic graphic, RectTransform node, UIRect local, Matrix3x2 toScreen, GroupState state)
    {
        bool drawn = walk.Draw is not null && state.Alpha > 0f;
        bool hittable = walk.Hits is not null && graphic.RaycastTarget && state.BlocksRaycasts;
        if (!drawn && !hittable)
        {
            return;
        }

        var item = new UIDrawItem(graphic, node, walk.Canvas, local, toScreen, state.Alpha, state.Interactable, graphic.StateTint(state.Interactable));
        if (drawn)
        {
            walk.Draw!.Add(item);
        }

        if (hittable && Matrix3x2.Invert(toScreen, out Matrix3x2 inverse))
        {
            walk.Hits!.Add(item);
            walk.Inverses!.Add(inverse);
        }
    }

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts);

    /// <summary>Where a parent put a child widget: its own screen matrix, the child's pivot in it and the groups' state.</summary>
    private readonly record struct Placement(Matrix3x2 ParentToScreen, Vector2 Pivot, GroupState State);

    /// <summary>
    /// One transform as the hit-list walk saw it. A widget walked into also keeps how its parent placed it and the
    /// ends of its subtree in the watch and hit lists, so a change of its scale or rotation re-walks only that part.
    /// </summary>
    private record struct Watched(Transform Transform, int ChildCount, Vector3 Scale, Quaternion Rotation, bool Descend)
    {
        public bool Placed;
        public Canvas? Canvas;
        public UIRect Local;
        public Vector2 Pivot;
        public Matrix3x2 ParentToScreen;
        public GroupState State;
        public int WatchEnd;
        public int HitStart;
        public int HitEnd;
    }

    /// <param name="watchOffset">Where the walk's first watched entry goes in the full watch list (a subtree walked alone).</param>
    /// <param name="hitOffset">Likewise for its first hit.</param>
    private readonly struct Walk(UISystem system, Canvas canvas, List<UIDrawItem>? draw, List<UIDrawItem>? hits, List<Matrix3x2>? inverses, List<Watched>? watch, int watchOffset, int hitOffset)
    {
        public int WatchOffset { get; } = watchOffset;

        public int HitOffset { get; } = hitOffset;

        public UISystem System { get; } = system;

        public List<Watched>? Watch { get; } = watch;

        public Canvas Canvas { get; } = canvas;

        public List<UIDrawItem>? Draw { get; } = draw;

        public List<UIDrawItem>? Hits { get; } = hits;

        public List<Matrix3x2>? Inverses { get; } = inverses;
    }
}
