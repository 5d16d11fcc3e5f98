using System.Collections;
using System.Text;
using System.Text.Json;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// The saved text of one type, chosen once per type. Numbers, booleans and enums (as their integer value) have a
/// plain form written into a buffer, since they are saved on every kill; everything else (lists, records,
/// dictionaries) is System.Text.Json's text. Floats always carry a decimal point and round-trip exactly.
/// </summary>
internal static class SavedValueCodec<T>
{
    /// <summary>Room that every plain form fits in (a double's round-trip text is at most 24 characters).</summary>
    internal const int MaxFormattedLength = 48;

    private static readonly PlainForm<T>? Plain = PlainForms.For<T>();
    private static readonly bool IsListOfPlainValues = SavedValueJson.IsListOfPlainValues(typeof(T));
    private static readonly JsonSerializerOptions JsonOptions = IsListOfPlainValues ? SavedValueJson.ListOptions : SavedValueJson.Options;

    public static string TypeName { get; } = typeof(T).IsGenericType && typeof(T).GetGenericTypeDefinition() == typeof(List<>)
        ? $"list of {typeof(T).GetGenericArguments()[0].Name}"
        : typeof(T).Name;

    public static string Write(T value)
    {
        if (Plain is null)
        {
            return JsonSerializer.Serialize(value, JsonOptions);
        }

        Span<char> buffer = stackalloc char[MaxFormattedLength];
        return Plain.Format(value, buffer, out int length)
            ? new string(buffer[..length])
            : throw new InvalidOperationException($"A saved {TypeName} did not fit {MaxFormattedLength} characters.");
    }

    /// <summary>
    /// The same text as <see cref="Write"/> in <paramref name="destination"/> (at least <see cref="MaxFormattedLength"/>
    /// characters), with no string made. False for types without a plain form: use <see cref="Write"/>.
    /// </summary>
    public static bool TryFormat(T value, Span<char> destination, out int written)
    {
        if (Plain is null)
        {
            written = 0;
            return false;
        }

        return Plain.Format(value, destination, out written);
    }

    /// <summary>Refuses values that have no JSON form, before anything is changed.</summary>
    public static void EnsureWritable(T value, string key)
    {
        if (value is null)
        {
            throw new ArgumentNullException(nameof(value), $"Saved value '{key}' cannot hold null.");
        }

        if (Plain is null)
        {
            // Lists and records are assigned rarely, so writing them once more here is cheap; without it a NaN inside one
            // would be refused only after the value had changed, leaving the game and its save apart.
            try
            {
                _ = Write(value);
            }
            catch (ArgumentException e)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"Saved value '{key}' has no JSON form: {e.Message}");
            }
        }
        else if (Plain.IsWritable is { } writable && !writable(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Saved value '{key}' must be a finite number.");
        }
    }

    /// <summary>The value of <paramref name="text"/>; false with the reason when the text is not one (a damaged save, a hand edit).</summary>
    public static bool TryRead(string text, out T? value, out string? problem)
    {
        value = default;
        try
        {
            return Plain is null ? TryReadJson(text, out value, out problem) : TryReadPlain(Plain, text, out value, out problem);
        }
        catch (JsonException e)
        {
            value = default;
            problem = e.Message;
            return false;
        }
    }

    private static bool TryReadPlain(PlainForm<T> plain, string text, out T? value, out string? problem)
    {
        value = default;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        if (!reader.Read())
        {
            problem = "empty text";
            return false;
        }

        if (!plain.Read(ref reader, out T parsed, out problem))
        {
            return false;
        }

        if (reader.Read())
        {
            problem = "text after the value";
            return false;
        }

        value = parsed;
        return true;
    }

    private static bool TryReadJson(string text, out T? value, out string? problem)
    {
        value = JsonSerializer.Deserialize<T>(text, JsonOptions);
        problem = value is null ? "null" : IsListOfPlainValues ? SavedValueJson.FirstUnnamedEnum((IEnumerable)value) : null;
        return problem is null;
    }
}
