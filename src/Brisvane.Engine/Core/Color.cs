/*
 * Holds a colour as four floats and converts it to and from a packed 32-bit value with red in the
 * top byte and alpha in the lowest. FromHex wraps TryParseHex, and ToRgba32 uses the same byte
 * order as the parser. Components are stored as given, so values outside 0..1 survive until
 * ToRgba32 clamps them.
 */
using System.Globalization;

namespace Brisvane.Engine;

/// <summary>Linear RGBA colour, components 0..1. Shared by the 3D scene and the widgets.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out Color c))
        {
            throw new FormatException($"Not a colour: '{hex}'.");
        }

        return c;
    }

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length > 0 && hex[0] == '#')
        {
            hex = hex[1..];
        }

        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and gain 0xFF: FF8000 becomes
            // FF8000FF, fully opaque.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Clamping first keeps a component above 1 from spilling into the neighbouring byte. Adding
    /// 0.5 makes the truncating cast round: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    public uint ToRgba32() =>
        ((uint)(MathUtil.Clamp01(R) * 255 + 0.5f) << 24) | ((uint)(MathUtil.Clamp01(G) * 255 + 0.5f) << 16) |
        ((uint)(MathUtil.Clamp01(B) * 255 + 0.5f) << 8) | (uint)(MathUtil.Clamp01(A) * 255 + 0.5f);
}
