using System.Globalization;
using System.Text.Json;

namespace Brisvane.HCBrisvaneCore;

/// <summary>Writes the saved text of <paramref name="value"/> into <paramref name="destination"/>; false when it does not fit.</summary>
internal delegate bool TextFormatter<T>(T value, Span<char> destination, out int written);

/// <summary>Reads one value from the reader's current token; false with the reason when the token holds none.</summary>
internal delegate bool TokenReader<T>(ref Utf8JsonReader reader, out T value, out string? problem);

/// <summary>
/// The hand-written saved form of a type saved often: formatted into the caller's buffer, so saving makes no string,
/// and read from one JSON token. <paramref name="IsWritable"/> refuses values without a JSON form (NaN, infinities).
/// </summary>
internal sealed record PlainForm<T>(TextFormatter<T> Format, TokenReader<T> Read, Func<T, bool>? IsWritable = null);

/// <summary>Numbers and booleans as JSON in the invariant culture; floats always carry a decimal point and round-trip exactly.</summary>
internal static class PlainForms
{
    public static readonly PlainForm<int> Int32 = new(FormatInteger, ReadInt32);
    public static readonly PlainForm<uint> UInt32 = new(FormatInteger, ReadUInt32);
    public static readonly PlainForm<long> Int64 = new(FormatInteger, ReadInt64);
    public static readonly PlainForm<float> Single = new(FormatSingle, ReadSingle, float.IsFinite);
    public static readonly PlainForm<double> Double = new(FormatDouble, ReadDouble, double.IsFinite);
    public static readonly PlainForm<bool> Boolean = new(FormatBoolean, ReadBoolean);

    private static readonly Dictionary<Type, object> ByType = new()
    {
        [typeof(int)] = Int32,
        [typeof(uint)] = UInt32,
        [typeof(long)] = Int64,
        [typeof(float)] = Single,
        [typeof(double)] = Double,
        [typeof(bool)] = Boolean,
    };

    /// <summary>The plain form of <typeparamref name="T"/>, or null when System.Text.Json writes it.</summary>
    public static PlainForm<T>? For<T>() =>
        typeof(T).IsEnum ? EnumForm<T>.Create() : (PlainForm<T>?)ByType.GetValueOrDefault(typeof(T)); // each form is of exactly its key's type

    public static bool Has(Type type) => type.IsEnum || ByType.ContainsKey(type);

    private static bool FormatInteger<TInteger>(TInteger value, Span<char> destination, out int written)
        where TInteger : ISpanFormattable =>
        value.TryFormat(destination, out written, default, CultureInfo.InvariantCulture);

    private static bool FormatSingle(float value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, default, CultureInfo.InvariantCulture) && WithDecimalPoint(destination, ref written);

    private static bool FormatDouble(double value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, default, CultureInfo.InvariantCulture) && WithDecimalPoint(destination, ref written);

    private static bool FormatBoolean(bool value, Span<char> destination, out int written)
    {
        string text = value ? "true" : "false";
        written = text.TryCopyTo(destination) ? text.Length : 0;
        return written > 0;
    }

    private static bool ReadInt32(ref Utf8JsonReader reader, out int value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value) ? null : "expected a whole number";
        return problem is null;
    }

    private static bool ReadUInt32(ref Utf8JsonReader reader, out uint value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out value) ? null : "expected a whole number of zero or more";
        return problem is null;
    }

    private static bool ReadInt64(ref Utf8JsonReader reader, out long value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value) ? null : "expected a whole number";
        return problem is null;
    }

    private static bool ReadSingle(ref Utf8JsonReader reader, out float value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out value) && float.IsFinite(value) ? null : "expected a finite number";
        return problem is null;
    }

    private static bool ReadDouble(ref Utf8JsonReader reader, out double value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out value) && double.IsFinite(value) ? null : "expected a finite number";
        return problem is null;
    }

    private static bool ReadBoolean(ref Utf8JsonReader reader, out bool value, out string? problem)
    {
        value = reader.TokenType == JsonTokenType.True;
        problem = reader.TokenType is JsonTokenType.True or JsonTokenType.False ? null : "expected true or false";
        return problem is null;
    }

    /// <summary>"0" becomes "0.0" and "1E+20" becomes "1.0E+20", in place: a saved float always reads as a float.</summary>
    private static bool WithDecimalPoint(Span<char> buffer, ref int length)
    {
        ReadOnlySpan<char> text = buffer[..length];
        if (text.Contains('.'))
        {
            return true;
        }

        if (length + 2 > buffer.Length)
        {
            return false;
        }

        int exponent = text.IndexOfAny('E', 'e');
        int at = exponent < 0 ? length : exponent;
        buffer[at..length].CopyTo(buffer[(at + 2)..]);
        buffer[at] = '.';
        buffer[at + 1] = '0';
        length += 2;
        return true;
    }
}
