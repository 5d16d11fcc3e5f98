using Brisvane.Utils;

namespace Brisvane.Enemys;

/// <summary>
/// The text of a floating damage number (12, 1.5k), written into a caller's buffer so that a hit of any new
/// amount makes no string.
/// </summary>
public static class DamageText
{
    /// <summary>Room enough for any damage text.</summary>
    public const int MaxLength = NumberFormatUtility.MaxLength;

    /// <summary>Writes the text of <paramref name="damage"/> into <paramref name="destination"/>; returns its length.</summary>
    public static int Format(float damage, Span<char> destination) => NumberFormatUtility.FormatNumber(damage, destination);
}
