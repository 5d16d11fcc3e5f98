using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>How a canvas's reference resolution is scaled to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference area stays visible.</summary>
    Fit,

    /// <summary>The reference width fills the window's width.</summary>
    MatchWidth,

    /// <summary>The reference height fills the window's height.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a widget tree, covering the whole window. Widgets are laid out in reference units (1080 × 1920,
/// portrait, by default); the scale factor maps them to window pixels, so the canvas is the window's size divided by
/// the scale factor (one side equals the reference, the other is at least as long). Canvases are drawn by
/// <see cref="SortOrder"/>, then in the order they were enabled; a canvas inside another canvas's tree is drawn as
/// its own root. The desktop keeps the window size current through <see cref="UISystem.SetScreenSize"/>.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.Fit;
    private Vector2 _screenSize = DefaultReferenceResolution;
    private int _sortOrder;
    private UISystem? _system;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Reference resolution must be positive.");
            }

            _referenceResolution = value;
            Recompute();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Recompute();
        }
    }

    /// <summary>Higher orders draw on top and take taps first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            _system?.SortCanvases();
        }
    }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize => _screenSize;

    /// <summary>When the canvas was last enabled, to order canvases of one sort order.</summary>
    internal long EnableOrder { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in reference units (the window's size divided by the scale factor).</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceResolution;

    /// <summary>Fits the canvas to a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void SetScreenSize(float width, float height)
    {
        // A minimised window reports zero; keep the last layout rather than collapse every widget.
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
        Recompute();
    }

    /// <summary>Window pixels (origin top-left, y down) to canvas space (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => new(pixels.X / ScaleFactor, Size.Y - (pixels.Y / ScaleFactor));

    public Vector2 CanvasToScreen(Vector2 point) => new(point.X * ScaleFactor, (Size.Y - point.Y) * ScaleFactor);

    /// <summary>Canvas space to window pixels as a matrix (y flipped).</summary>
    public Matrix3x2 CanvasToScreenMatrix => new(ScaleFactor, 0, 0, -ScaleFactor, 0, Size.Y * ScaleFactor);

    protected internal override void Awake()
    {
        base.Awake();
        RectTransform.CanvasRoot = this;
    }

    protected internal override void OnEnable()
    {
        _system = UISystem.For(Host);
        _system.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        _system?.RemoveCanvas(this);
    }

    protected internal override void OnDestroy()
    {
        if (RectTransform.CanvasRoot == this)
        {
            RectTransform.CanvasRoot = null;
        }
    }

    private void Recompute()
    {
        float wRatio = _screenSize.X / _referenceResolution.X;
        float hRatio = _screenSize.Y / _referenceResolution.Y;
        ScaleFactor = _scaleMode switch
        {
            CanvasScaleMode.MatchWidth => wRatio,
            CanvasScaleMode.MatchHeight => hRatio,
            _ => MathF.Min(wRatio, hRatio),
        };
        Size = _screenSize / ScaleFactor;
        _system?.MarkChanged();
    }
}
