using System.Numerics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order, with everything resolved to window pixels (origin top-left, y down).
/// <para>
/// Plain drawing: a rectangle of <see cref="ScreenSize"/> placed with its <see cref="Origin"/> on
/// <see cref="ScreenPivot"/> and turned by <see cref="Rotation"/> about it, mirrored vertically when
/// <see cref="FlipY"/> (Raylib: <c>DrawRectanglePro(new(ScreenPivot, ScreenSize), Origin, Rotation, ...)</c>).
/// Exact drawing: <see cref="LocalToScreen"/> maps the widget's own space (<see cref="LocalRect"/>, reference units,
/// origin at the pivot, y up) to pixels; <see cref="ToScreen"/> takes offsets from the top-left corner for text lines.
/// Colours: multiply by <see cref="Tint"/> and <see cref="Alpha"/> (<see cref="Apply"/>).
/// </para>
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, RectTransform rect, Canvas canvas, UIRect localRect, Matrix3x2 localToScreen, float alpha, bool interactable, Color tint)
    {
        Graphic = graphic;
        Rect = rect;
        Canvas = canvas;
        LocalRect = localRect;
        LocalToScreen = localToScreen;
        Alpha = alpha;
        Interactable = interactable;
        Tint = tint;

        // Split the linear part into a turn on screen, a size and a vertical mirror.
        float a = localToScreen.M11;
        float b = localToScreen.M12;
        float c = localToScreen.M21;
        float d = localToScreen.M22;
        float angle = MathF.Atan2(b, a);
        float sx = MathF.Sqrt((a * a) + (b * b));
        float sy = (c * MathF.Sin(angle)) - (d * MathF.Cos(angle));
        Rotation = angle * MathUtil.Rad2Deg;
        FlipY = sy < 0;
        PixelScale = MathF.Abs(sy);
        ScreenSize = new Vector2(MathF.Abs(localRect.Width * sx), MathF.Abs(localRect.Height * sy));
        float left = MathF.Min(localRect.X * sx, localRect.XMax * sx);
        float top = MathF.Min(-localRect.Y * sy, -localRect.YMax * sy);
        Origin = new Vector2(-left, -top);
        ScreenPivot = localToScreen.Translation;
    }

    public Graphic Graphic { get; }

    public RectTransform Rect { get; }

    public Canvas Canvas { get; }

    /// <summary>The rectangle in the widget's own space (reference units, origin at the pivot, y up).</summary>
    public UIRect LocalRect { get; }

    public Matrix3x2 LocalToScreen { get; }

    /// <summary>Product of the canvas groups' alphas above and on the widget.</summary>
    public float Alpha { get; }

    /// <summary>Interactable as far as the canvas groups go (the widget's own flag aside).</summary>
    public bool Interactable { get; }

    /// <summary>State colour of the button or slider owning the graphic (pressed, disabled); white otherwise.</summary>
    public Color Tint { get; }

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPivot { get; }

    /// <summary>Width and height in window pixels, scale included.</summary>
    public Vector2 ScreenSize { get; }

    /// <summary>The pivot's offset from the unrotated rectangle's top-left corner, in pixels.</summary>
    public Vector2 Origin { get; }

    /// <summary>Degrees, clockwise on screen (a positive z rotation of the widget turns it anticlockwise: negative here).</summary>
    public float Rotation { get; }

    /// <summary>Mirrored top to bottom (a negative y scale, or a half turn about x or y).</summary>
    public bool FlipY { get; }

    /// <summary>Window pixels per reference unit vertically (font sizes, corner radii, outline widths).</summary>
    public float PixelScale { get; }

    /// <summary>The unrotated rectangle in pixels (turn it by <see cref="Rotation"/> about <see cref="ScreenPivot"/>).</summary>
    public PixelRect ScreenRect => new(ScreenPivot.X - Origin.X, ScreenPivot.Y - Origin.Y, ScreenSize.X, ScreenSize.Y);

    /// <summary>Axis-aligned pixel bounds of the four corners.</summary>
    public PixelRect Bounds
    {
        get
        {
            UIRect r = LocalRect;
            Vector2 p0 = Vector2.Transform(new Vector2(r.X, r.Y), LocalToScreen);
            Vector2 p1 = Vector2.Transform(new Vector2(r.XMax, r.Y), LocalToScreen);
            Vector2 p2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), LocalToScreen);
            Vector2 p3 = Vector2.Transform(new Vector2(r.X, r.YMax), LocalToScreen);
            Vector2 min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            Vector2 max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>A point given in reference units from the rectangle's top-left corner (x right, y down), in pixels.</summary>
    public Vector2 ToScreen(Vector2 fromTopLeft) =>
        Vector2.Transform(new Vector2(LocalRect.X + fromTopLeft.X, LocalRect.YMax - fromTopLeft.Y), LocalToScreen);

    /// <summary>A colour as drawn: times the state tint, alpha times the groups' alpha.</summary>
    public Color Apply(Color color) =>
        new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A * Alpha);
}
