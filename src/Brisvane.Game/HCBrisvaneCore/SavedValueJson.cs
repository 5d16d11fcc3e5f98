using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// System.Text.Json's side of saved values: everything without a plain form. Lists of plain values (and lists of such
/// lists) keep the text the game has always given them: each element exactly as a single value of its type, so
/// their floats carry a decimal point, and refused on load where a single value would be.
/// </summary>
internal static class SavedValueJson
{
    /// <summary>Options for records, dictionaries and the rest; made once, since building options is costly.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        IncludeFields = true,
    };

    /// <summary>Options for lists of plain values. Enums need no converter: they are numbers already, checked after reading.</summary>
    public static readonly JsonSerializerOptions ListOptions = new(Options)
    {
        Converters =
        {
            new PlainFormConverter<int>(PlainForms.Int32),
            new PlainFormConverter<uint>(PlainForms.UInt32),
            new PlainFormConverter<long>(PlainForms.Int64),
            new PlainFormConverter<float>(PlainForms.Single),
            new PlainFormConverter<double>(PlainForms.Double),
            new PlainFormConverter<bool>(PlainForms.Boolean),
        },
    };

    public static bool IsListOfPlainValues(Type type) =>
        type.IsGenericType
        && type.GetGenericTypeDefinition() == typeof(List<>)
        && type.GetGenericArguments()[0] is Type element
        && (PlainForms.Has(element) || IsListOfPlainValues(element));

    /// <summary>
    /// System.Text.Json takes any number the underlying type holds for an enum; a list of kinds must name real ones, as
    /// a single saved kind must. Returns the first element that does not, or null.
    /// </summary>
    public static string? FirstUnnamedEnum(IEnumerable items)
    {
        int index = 0;
        foreach (object? item in items)
        {
            string? problem = item switch
            {
                Enum kind when !IsNamed(kind) => $"{kind.ToString("D")} names no {kind.GetType().Name}",
                IEnumerable inner => FirstUnnamedEnum(inner),
                _ => null,
            };
            if (problem is not null)
            {
                return $"element {index.ToString(CultureInfo.InvariantCulture)}: {problem}";
            }

            index++;
        }

        return null;
    }

    private static bool IsNamed(Enum kind) =>
        Enum.IsDefined(kind.GetType(), kind) || kind.GetType().IsDefined(typeof(FlagsAttribute), false);

    /// <summary>A plain form as an element converter, so a list holds exactly the text of single values.</summary>
    private sealed class PlainFormConverter<T>(PlainForm<T> form) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            form.Read(ref reader, out T value, out string? problem) ? value : throw new JsonException(problem);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (form.IsWritable is { } writable && !writable(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A saved list must hold finite numbers only.");
            }

            Span<char> text = stackalloc char[SavedValueCodec<T>.MaxFormattedLength];
            if (!form.Format(value, text, out int length))
            {
                throw new InvalidOperationException($"A saved {typeof(T).Name} did not fit {SavedValueCodec<T>.MaxFormattedLength} characters.");
            }

            writer.WriteRawValue(text[..length], skipInputValidation: true);
        }
    }
}
