using System.Numerics;

namespace Brisvane.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle, and set by
/// pressing or dragging along the slider (along <see cref="DragArea"/>, the slider's own rectangle unless set).
/// <see cref="OnValueChanged"/> runs on every change, from code too (<see cref="SetValueWithoutNotify"/> skips it).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set => Value = MathUtil.LerpUnclamped(_min, _max, MathUtil.Clamp01(value));
    }

    /// <summary>Stretched along the slider's axis from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Pinned at the value along the slider's axis (its anchors are set).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle the pointer is measured along; the slider's own when null.</summary>
    public RectTransform? DragArea { get; set; }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    void IPointerDownHandler.OnPointerDown(in PointerEvent e)
    {
        IsPressed = true;
        SetFromPointer(e);
    }

    void IDragHandler.OnDrag(in PointerEvent e) => SetFromPointer(e);

    void IPointerUpHandler.OnPointerUp(in PointerEvent e) => IsPressed = false;

    private void SetFromPointer(in PointerEvent e)
    {
        if (!IsInteractable())
        {
            return;
        }

        RectTransform area = DragArea ?? RectTransform;
        Canvas? canvas = area.Canvas;
        if (canvas is null)
        {
            return;
        }

        Vector2 local = area.CanvasToLocal(canvas.ScreenToCanvas(e.ScreenPosition));
        UIRect rect = area.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal
            ? (rect.Width == 0 ? 0 : (local.X - rect.X) / rect.Width)
            : (rect.Height == 0 ? 0 : (local.Y - rect.Y) / rect.Height);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void SetValue(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        float v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify && SceneObject is not null)
        {
            OnValueChanged.Invoke(v, ReportFailure);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect is not null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (horizontal)
            {
                (min.X, max.X) = reversed ? (1f - n, 1f) : (0f, n);
            }
            else
            {
                (min.Y, max.Y) = reversed ? (1f - n, 1f) : (0f, n);
            }

            _fillRect.SetAnchors(min, max);
        }

        if (_handleRect is not null)
        {
            float at = reversed ? 1f - n : n;
            _handleRect.SetAnchors(horizontal ? new Vector2(at, 0f) : new Vector2(0f, at), horizontal ? new Vector2(at, 1f) : new Vector2(1f, at));
        }
    }
}
