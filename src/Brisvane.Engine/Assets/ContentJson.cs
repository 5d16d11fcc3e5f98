/*
 * Builds one locked set of serializer options, with converters that take over how vectors, floats,
 * doubles and enums are read. A vector component goes through the same finite-number check as a
 * lone float, so both refuse the same input. Failures leave in two forms: a bare JsonException,
 * which the serializer completes with its location and ContentJsonFault.Describe rewords from the
 * file's contents, and a ContentValueException, whose finished message Describe passes on
 * unchanged. TokenText supplies the quoted value for that second form. Describe also falls back on
 * these options, so its view of a type's fields matches the one used for loading.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisvane.Engine.Assets;

/// <summary>
/// How data assets are read: strict about names and types (an unknown or misspelled member is an error, not
/// silently ignored), lenient about comments and trailing commas, enums by their exact name or a defined number,
/// vectors as <c>[x, y, z]</c> or <c>{"x":…,"y":…,"z":…}</c>. A number too large for its field is an error, not
/// an infinity that would reach play.
/// </summary>
public static class ContentJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        // Besides unknown members, this refuses null where a member's type is declared
        // non-nullable, and a missing constructor parameter that has no default value.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            NumberHandling = JsonNumberHandling.Strict,
        };
        // Converters registered here take precedence over the built-in ones for the types they
        // accept.
        options.Converters.Add(new KnownEnumConverterFactory());
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new FiniteDoubleConverter());
        options.Converters.Add(new Vector3Converter());
        // Must come last: once the options are read-only, adding a converter throws. Filling in
        // the default resolver here is what lets ContentJsonFault call GetTypeInfo on them.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                Span<float> xyz = stackalloc float[3];
                for (int i = 0; i < 3; i++)
                {
                    // In a short list such as [1, 2] the third step lands on the closing bracket,
                    // which ReadFinite refuses because it is not a number.
                    reader.Read();
                    xyz[i] = FiniteSingleConverter.ReadFinite(ref reader);
                }

                // With exactly three numbers the next token closes the list; in [1, 2, 3, 4] it is
                // the 4, and the check below throws.
                reader.Read();
                if (reader.TokenType != JsonTokenType.EndArray)
                {
                    throw new JsonException("A vector has exactly three numbers.");
                }

                return new Vector3(xyz[0], xyz[1], xyz[2]);
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("A vector is [x, y, z] or {\"x\": …, \"y\": …, \"z\": …}.");
            }

            // Omitted members keep zero, so {"y": 2} reads as (0, 2, 0). A repeated member takes
            // the last value given.
            Vector3 v = default;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString()!;
                reader.Read();
                // The value is read before the name is checked, so a non-numeric value under an
                // unknown name is reported as a bad number.
                float value = FiniteSingleConverter.ReadFinite(ref reader);
                switch (name)
                {
                    case "x" or "X":
                        v.X = value;
                        break;
                    case "y" or "Y":
                        v.Y = value;
                        break;
                    case "z" or "Z":
                        v.Z = value;
                        break;
                    // The serializer's ban on unmapped members does not reach inside a custom
                    // converter, so unknown names are refused here.
                    default:
                        throw new JsonException($"A vector has no member '{name}'.");
                }
            }

            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    /// <summary>The raw text of the current token, for messages.</summary>
    internal static string TokenText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "\"" + reader.GetString() + "\"",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan),
    };

    private sealed class FiniteSingleConverter : JsonConverter<float>
    {
        /// <summary>
        /// Static so that Vector3Converter can call it on its own reader; the reader must already
        /// stand on the value.
        /// </summary>
        public static float ReadFinite(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.Number)
            {
                // The serializer's own message, with the path and the line.
                throw new JsonException();
            }

            // GetSingle gives infinity for a number beyond float's range instead of throwing, so
            // 1e39 is caught only by the finite check below.
            float value = reader.GetSingle();
            return float.IsFinite(value)
                ? value
                : throw new ContentValueException($"{TokenText(ref reader)} is too large a number (the most is about 3.4E+38).");
        }

        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadFinite(ref reader);

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number)
            {
                // Left without a message so the serializer adds its own, with the path and line
                // that ContentJsonFault relies on.
                throw new JsonException();
            }

            // The range is that of double: 1e39 passes here though a float field refuses it, while
            // 1e309 becomes infinity and throws.
            double value = reader.GetDouble();
            return double.IsFinite(value)
                ? value
                : throw new ContentValueException($"{TokenText(ref reader)} is too large a number.");
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Enums by their exact name or by a number the enum defines. The stock converter also takes any number, names
    /// in any case and comma-joined names, each of which would load a value no author meant.
    /// </summary>
    private sealed class KnownEnumConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// False for a nullable enum itself; the serializer unwraps it and asks again for the
        /// underlying enum.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(KnownEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class KnownEnumConverter<T> : JsonConverter<T>
        where T : struct, Enum
    {
        /// <summary>
        /// Held once per enum type, since each closed generic has its own statics; serves both the
        /// lookup and the error text.
        /// </summary>
        private static readonly string[] Names = Enum.GetNames<T>();

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                string name = reader.GetString()!;
                // The exact match comes first because Enum.Parse alone would also accept "1" or
                // "A, B".
                if (Array.IndexOf(Names, name) >= 0)
                {
                    return Enum.Parse<T>(name);
                }
            }
            else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number))
            {
                var value = (T)Enum.ToObject(typeof(T), number);
                // ToObject cuts the number down to the enum's underlying type: for a byte enum 257
                // becomes 1, which may be defined. Converting back gives 1, not 257, so the number
                // is refused.
                if (Enum.IsDefined(value) && Convert.ToInt64(value, CultureInfo.InvariantCulture) == number)
                {
                    return value;
                }
            }

            // Reached by unknown names, undefined or fractional numbers such as 1.5, and tokens of
            // other kinds.
            throw new ContentValueException($"{TokenText(ref reader)} is not a known {typeof(T).Name}: {string.Join(", ", Names)}.");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }
}
