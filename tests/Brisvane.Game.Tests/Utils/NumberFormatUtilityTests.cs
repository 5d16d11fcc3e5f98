/*
 * Checks how NumberFormatUtility shortens amounts with k, m and b, for uint and float input and
 * for both the string and the buffer overloads. Expected texts depend on the decimal separator, so
 * formatting runs through Under, which sets a culture for one call and then restores the previous
 * one.
 */
using System.Globalization;
using Brisvane.Utils;

namespace Brisvane.Game.Tests.Utils;

public sealed class NumberFormatUtilityTests
{
    /// <summary>
    /// Up to two decimals, with trailing zeros dropped: 1500 gives 1.5k. The suffix is chosen
    /// before rounding, so 999999 becomes 999.999, rounds to 1000 and keeps its k.
    /// </summary>
    [Theory]
    [InlineData(0u, "0")]
    [InlineData(999u, "999")]
    [InlineData(1000u, "1k")]
    [InlineData(1234u, "1.23k")]
    [InlineData(1500u, "1.5k")]
    [InlineData(999999u, "1000k")]
    [InlineData(1000000u, "1m")]
    [InlineData(2340000u, "2.34m")]
    [InlineData(999999999u, "1000m")]
    [InlineData(1000000000u, "1b")]
    [InlineData(4294967295u, "4.29b")]
    public void Whole_numbers(uint number, string expected) =>
        Assert.Equal(expected, Under("en-US", () => NumberFormatUtility.FormatNumber(number)));

    /// <summary>
    /// Floats below 1000 round to whole numbers, and thousands keep one decimal where uint keeps
    /// two: 1234 gives 1.2k here, but 1.23k above. Millions still get two, as in 2.35m.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.6f, "13")]
    [InlineData(12.4f, "12")]
    [InlineData(999.6f, "1000")]
    [InlineData(1000f, "1k")]
    [InlineData(1100f, "1.1k")]
    [InlineData(1234f, "1.2k")]
    [InlineData(999_999f, "1000k")]
    [InlineData(1_500_000f, "1.5m")]
    [InlineData(2_345_678f, "2.35m")]
    [InlineData(2e9f, "2b")]
    public void Float_amounts(float number, string expected) =>
        Assert.Equal(expected, Under("en-US", () => NumberFormatUtility.FormatNumber(number)));

    [Fact]
    public void The_decimal_separator_is_the_players()
    {
        Assert.Equal("1,5k", Under("de-DE", () => NumberFormatUtility.FormatNumber(1500u)));
        Assert.Equal("1,1k", Under("de-DE", () => NumberFormatUtility.FormatNumber(1100f)));
        Assert.Equal("2,34m", Under("de-DE", () => NumberFormatUtility.FormatNumber(2_340_000u)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12.6f)]
    [InlineData(1234f)]
    [InlineData(2_345_678f)]
    [InlineData(-987.6f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_buffer_form_writes_the_same_text_as_the_string_form(float number)
    {
        Assert.Equal(Under("de-DE", () => NumberFormatUtility.FormatNumber(number)), Under("de-DE", () => Buffered(number)));
        // The cast cuts the fraction, so 12.6 tests 12; negative, NaN and infinite inputs test the
        // largest uint instead.
        uint whole = float.IsFinite(number) && number >= 0 ? (uint)Math.Min(number, uint.MaxValue) : 4_294_967_295u;
        Assert.Equal(Under("en-US", () => NumberFormatUtility.FormatNumber(whole)), Under("en-US", () => Buffered(whole)));

        static string Buffered<T>(T value)
        {
            // Exactly MaxLength characters, so the extreme float cases also check that this
            // constant is large enough.
            Span<char> buffer = stackalloc char[NumberFormatUtility.MaxLength];
            int length = value is uint u ? NumberFormatUtility.FormatNumber(u, buffer) : NumberFormatUtility.FormatNumber((float)(object)value!, buffer);
            return new string(buffer[..length]);
        }
    }

    /// <summary>
    /// The delegate must return finished text, because the culture is put back as soon as it ends,
    /// even when it throws.
    /// </summary>
    private static string Under(string culture, Func<string> format)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            return format();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
