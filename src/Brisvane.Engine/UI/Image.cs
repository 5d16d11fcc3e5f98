namespace Brisvane.Engine.UI;

/// <summary>How an image is cut by its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,

    /// <summary>From the left edge (from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (from the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A pie from twelve o'clock, clockwise unless <see cref="Image.FillClockwise"/> is off.</summary>
    Radial360,
}

/// <summary>
/// A filled (optionally rounded, outlined) rectangle or a code-drawn icon: <see cref="Icon"/> names it ("coin",
/// "gem", "card", "heart"...; null for a plain panel), tinted by <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Which icon the renderer draws; null draws the rectangle itself.</summary>
    public string? Icon { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Visible part, 0..1 (only with a fill method).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public bool FillFromEnd { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Radius of the rounded corners in reference units (0: square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of the outline in reference units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Icons keep their aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    private bool _raycastTarget = true;

    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                NotifyChanged();
            }
        }
    }

    /// <summary>The visible part of <paramref name="rect"/> for a horizontal or vertical fill (the whole for others).</summary>
    public UIRect FilledRect(UIRect rect)
    {
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = rect.Width * f;
                    return new UIRect(FillFromEnd ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                }

            case FillMethod.Vertical:
                {
                    float h = rect.Height * f;
                    return new UIRect(rect.X, FillFromEnd ? rect.YMax - h : rect.Y, rect.Width, h);
                }

            default:
                return rect;
        }
    }
}
