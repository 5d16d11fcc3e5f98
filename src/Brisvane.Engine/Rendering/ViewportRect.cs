namespace Brisvane.Engine.Rendering;

/// <summary>
/// A camera's share of the window in normalised units, origin at the bottom-left, y up: (0, 0.45, 1, 1) keeps the
/// upper 55 % of the window. Parts outside 0..1 are cut off.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);

    /// <summary>The visible part in window pixels, origin top-left, y down (empty when nothing is visible).</summary>
    public PixelRect ToPixels(float screenWidth, float screenHeight)
    {
        float left = Math.Clamp(X, 0f, 1f);
        float right = Math.Clamp(X + Width, 0f, 1f);
        float bottom = Math.Clamp(Y, 0f, 1f);
        float top = Math.Clamp(Y + Height, 0f, 1f);
        float w = MathF.Max(0f, right - left);
        float h = MathF.Max(0f, top - bottom);
        return new PixelRect(left * screenWidth, (1f - top) * screenHeight, w * screenWidth, h * screenHeight);
    }
}

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
