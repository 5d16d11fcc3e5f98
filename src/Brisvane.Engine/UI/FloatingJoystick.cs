using System.Numerics;
using Brisvane.Engine.Input;

namespace Brisvane.Engine.UI;

/// <summary>
/// The on-screen floating joystick: a press on the open arena (not on a widget that catches the pointer) places
/// the stick where the finger went down, and dragging away from that point gives <see cref="Horizontal"/> and
/// <see cref="Vertical"/> in −1..1 (full deflection at <see cref="RadiusFraction"/> of the window's shorter side).
/// WASD and the arrow keys steer too, and win while held. Values are read fresh once per frame, whichever
/// component asks first, so the order of updates does not matter.
/// <para>Optional <see cref="background"/> and <see cref="handle"/> widgets show the stick while it is held.</para>
/// </summary>
public sealed class FloatingJoystick : Component
{
    private long _frame = -1;
    private bool _dragging;
    private Vector2 _origin;
    private Vector2 _pointer;
    private float _horizontal;
    private float _vertical;

    /// <summary>Drag distance of full deflection, as a fraction of the window's shorter side.</summary>
    public float RadiusFraction { get; set; } = 0.1f;

    /// <summary>Deflections below this (0..1) read as 0, so a tap does not nudge the hero.</summary>
    public float DeadZone { get; set; } = 0.12f;

    /// <summary>Read the keyboard (WASD and arrows) as well as the pointer.</summary>
    public bool UseKeyboard { get; set; } = true;

    public RectTransform? background;
    public RectTransform? handle;

    /// <summary>Left (−1) to right (+1).</summary>
    public float Horizontal
    {
        get
        {
            Refresh();
            return _horizontal;
        }
    }

    /// <summary>Down (−1) to up (+1) on screen.</summary>
    public float Vertical
    {
        get
        {
            Refresh();
            return _vertical;
        }
    }

    /// <summary>A drag is in progress (the pointer went down on the arena and is still held).</summary>
    public bool IsDragging
    {
        get
        {
            Refresh();
            return _dragging;
        }
    }

    /// <summary>Window pixels where the current drag began.</summary>
    public Vector2 DragOrigin => _origin;

    protected internal override void Awake() => ShowWidgets(false);

    protected internal override void Update() => Refresh();

    protected internal override void OnDisable()
    {
        _dragging = false;
        _horizontal = _vertical = 0f;
        ShowWidgets(false);
    }

    private void Refresh()
    {
        if (SceneObject is null || Time.FrameCount == _frame)
        {
            return;
        }

        _frame = Time.FrameCount;
        InputState input = Host.Input;
        UISystem? ui = Host.TryGetService(out UISystem? found) ? found : null;

        if (input.PointerDown && !(ui?.PressStartedOverUI ?? false))
        {
            _dragging = true;
            _origin = input.PointerPosition;
        }

        if (!input.PointerHeld)
        {
            _dragging = false;
        }

        _pointer = input.PointerPosition;
        float x = 0f;
        float y = 0f;
        if (_dragging)
        {
            float radius = MathF.Max(1f, RadiusFraction * ShorterScreenSide(ui));
            Vector2 delta = (_pointer - _origin) / radius;
            float length = delta.Length();
            if (length > 1f)
            {
                delta /= length;
                length = 1f;
            }

            if (length >= DeadZone)
            {
                // Window y grows downward; the stick's up is the screen's up.
                x = delta.X;
                y = -delta.Y;
            }
        }

        if (UseKeyboard)
        {
            float kx = Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left);
            float ky = Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down);
            if (kx != 0f || ky != 0f)
            {
                float length = MathF.Sqrt((kx * kx) + (ky * ky));
                x = kx / length;
                y = ky / length;
            }
        }

        _horizontal = x;
        _vertical = y;
        UpdateWidgets(x, y);
    }

    private static float Axis(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private static float ShorterScreenSide(UISystem? ui)
    {
        Vector2 size = ui?.ScreenSize ?? Vector2.Zero;
        float side = MathF.Min(size.X, size.Y);
        return side > 0f ? side : 720f;
    }

    private void UpdateWidgets(float x, float y)
    {
        if (background is null)
        {
            return;
        }

        ShowWidgets(_dragging);
        Canvas? canvas = background.Canvas;
        if (!_dragging || canvas is null)
        {
            return;
        }

        Vector2 centre = canvas.ScreenToCanvas(_origin);
        background.Position = centre;
        if (handle is not null)
        {
            float reach = background.Size.X * 0.5f;
            handle.Position = centre + (new Vector2(x, y) * reach);
        }
    }

    private void ShowWidgets(bool visible)
    {
        if (background is not null && background.SceneObject.ActiveSelf != visible)
        {
            background.SceneObject.SetActive(visible);
        }
    }
}
