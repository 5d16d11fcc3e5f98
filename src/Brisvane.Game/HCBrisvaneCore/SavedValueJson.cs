using System.Globalization;
using System.Text.Json;

namespace Brisvane.HCBrisvaneCore;

/// <summary>Shared JSON settings and the hand-written readers and writers of saved numbers and booleans.</summary>
internal static class SavedValueJson
{
    /// <summary>Options for types without a hand-written form; created once, since building options is costly.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        IncludeFields = true,
    };
}

internal static class Primitives
{
    public static bool FormatSingle(float value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, default, CultureInfo.InvariantCulture) && WithDecimalPoint(destination, ref written);

    public static bool FormatDouble(double value, Span<char> destination, out int written) =>
        value.TryFormat(destination, out written, default, CultureInfo.InvariantCulture) && WithDecimalPoint(destination, ref written);

    public static bool FormatBoolean(bool value, Span<char> destination, out int written)
    {
        string text = value ? "true" : "false";
        written = text.TryCopyTo(destination) ? text.Length : 0;
        return written > 0;
    }

    public static bool ReadInt32(ref Utf8JsonReader reader, out int value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value) ? null : "expected a whole number";
        return problem is null;
    }

    public static bool ReadUInt32(ref Utf8JsonReader reader, out uint value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out value) ? null : "expected a whole number of zero or more";
        return problem is null;
    }

    public static bool ReadInt64(ref Utf8JsonReader reader, out long value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value) ? null : "expected a whole number";
        return problem is null;
    }

    public static bool ReadSingle(ref Utf8JsonReader reader, out float value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out value) && float.IsFinite(value) ? null : "expected a finite number";
        return problem is null;
    }

    public static bool ReadDouble(ref Utf8JsonReader reader, out double value, out string? problem)
    {
        value = 0;
        problem = reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out value) && double.IsFinite(value) ? null : "expected a finite number";
        return problem is null;
    }

    public static bool ReadBoolean(ref Utf8JsonReader reader, out bool value, out string? problem)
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
