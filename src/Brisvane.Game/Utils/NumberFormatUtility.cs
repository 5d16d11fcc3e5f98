using System.Globalization;

namespace Brisvane.Utils;

/// <summary>
/// The short number text of counters and labels (999, 1.5k, 2.34m, 1b), with the decimal separator of the
/// player's culture. Whole counts keep two decimals for thousands; float amounts keep one.
/// </summary>
public static class NumberFormatUtility
{
    public static string FormatNumber(uint number)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (number <= 999)
        {
            return number.ToString("0.", culture);
        }

        float value = number;
        if (number <= 999_999)
        {
            return (value / 1000f).ToString("0.##", culture) + "k";
        }

        if (number <= 999_999_999)
        {
            return (value / 1_000_000f).ToString("0.##", culture) + "m";
        }

        return (value / 1_000_000_000f).ToString("0.##", culture) + "b";
    }

    public static string FormatNumber(float number)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (number < 1000f)
        {
            return number.ToString("0.", culture);
        }

        if (number < 1_000_000f)
        {
            return (number / 1000f).ToString("0.#", culture) + "k";
        }

        if (number < 1_000_000_000f)
        {
            return (number / 1_000_000f).ToString("0.##", culture) + "m";
        }

        return (number / 1_000_000_000f).ToString("0.##", culture) + "b";
    }
}
