using System.Globalization;

namespace Brisvane.Utils;

/// <summary>
/// The short number text of counters and labels (999, 1.5k, 2.34m, 1b), with the decimal separator of the
/// player's culture. Whole counts keep two decimals for thousands; float amounts keep one. The span forms write
/// the same text into a buffer, for labels that make a string only when the text changes.
/// </summary>
public static class NumberFormatUtility
{
    /// <summary>Enough room for any short number of either form.</summary>
    public const int MaxLength = 64;

    public static string FormatNumber(uint number)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..FormatNumber(number, buffer)]);
    }

    public static string FormatNumber(float number)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..FormatNumber(number, buffer)]);
    }

    /// <summary>Writes the text of <see cref="FormatNumber(uint)"/> into <paramref name="destination"/>; returns its length.</summary>
    public static int FormatNumber(uint number, Span<char> destination)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (number <= 999)
        {
            return Write(number, "0.", culture, destination, '\0');
        }

        float value = number;
        if (number <= 999_999)
        {
            return Write(value / 1000f, "0.##", culture, destination, 'k');
        }

        if (number <= 999_999_999)
        {
            return Write(value / 1_000_000f, "0.##", culture, destination, 'm');
        }

        return Write(value / 1_000_000_000f, "0.##", culture, destination, 'b');
    }

    /// <summary>Writes the text of <see cref="FormatNumber(float)"/> into <paramref name="destination"/>; returns its length.</summary>
    public static int FormatNumber(float number, Span<char> destination)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (number < 1000f)
        {
            return Write(number, "0.", culture, destination, '\0');
        }

        if (number < 1_000_000f)
        {
            return Write(number / 1000f, "0.#", culture, destination, 'k');
        }

        if (number < 1_000_000_000f)
        {
            return Write(number / 1_000_000f, "0.##", culture, destination, 'm');
        }

        return Write(number / 1_000_000_000f, "0.##", culture, destination, 'b');
    }

    private static int Write<T>(T value, string format, CultureInfo culture, Span<char> destination, char suffix)
        where T : ISpanFormattable
    {
        if (!value.TryFormat(destination, out int length, format, culture) || (suffix != '\0' && length >= destination.Length))
        {
            throw new ArgumentException("The buffer is too small for the number's text.", nameof(destination));
        }

        if (suffix != '\0')
        {
            destination[length++] = suffix;
        }

        return length;
    }
}
