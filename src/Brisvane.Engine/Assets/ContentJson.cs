using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisvane.Engine.Assets;

/// <summary>
/// How data assets are read: strict about names and types (an unknown or misspelled member is an error, not
/// silently ignored), lenient about comments and trailing commas, enums by name or number, vectors as
/// <c>[x, y, z]</c> or <c>{"x":…,"y":…,"z":…}</c>.
/// </summary>
public static class ContentJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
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
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new Vector3Converter());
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
                    reader.Read();
                    xyz[i] = reader.GetSingle();
                }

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

            Vector3 v = default;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString()!;
                reader.Read();
                float value = reader.GetSingle();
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
}
