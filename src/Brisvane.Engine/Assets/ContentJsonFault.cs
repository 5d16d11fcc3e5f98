using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brisvane.Engine.Assets;

/// <summary>
/// Turns the serializer's error on a data file into the field at fault and one line about it that quotes what
/// the file holds there: "is missing", "is not a field of GunSettings", "\"ten\" is not a number". The serializer
/// alone names a type instead ("could not be converted to System.Single"), and for a missing field only the
/// record around it.
/// </summary>
public static class ContentJsonFault
{
    private const int LongestQuote = 48;

    /// <summary>"content/X.json: field 'a.b' (line 4): "ten" is not a number."</summary>
    /// <param name="json">The file's bytes, to quote the value and to find which field is missing.</param>
    /// <param name="type">The type the whole file was read as.</param>
    public static string Message(string shownFile, JsonException error, ReadOnlyMemory<byte> json, Type type, out string? field)
    {
        ArgumentNullException.ThrowIfNull(error);
        (field, string text) = Describe(error, json, type);
        string where = field is null ? "" : $" field '{field}'";
        string line = error.LineNumber is { } n ? $" (line {(n + 1).ToString(CultureInfo.InvariantCulture)})" : "";
        return $"{shownFile}:{where}{line}: {text}";
    }

    /// <summary>The field at fault (null for the file as a whole) and what is wrong with it.</summary>
    public static (string? Field, string Text) Describe(JsonException error, ReadOnlyMemory<byte> json, Type type, JsonSerializerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(type);
        string? field = FieldOf(error.Path);
        if (error is ContentValueException)
        {
            return (field, error.Message);
        }

        JsonDocument? document = TryParse(json);
        if (document is null)
        {
            // Not JSON at all: the reader's own words say where it stopped.
            return (field, Reason(error));
        }

        using (document)
        {
            options ??= ContentJson.Options;
            JsonTypeInfo? info = options.GetTypeInfo(type);
            JsonElement? at = document.RootElement;
            foreach ((string? name, int index) in Segments(error.Path))
            {
                if (name is null)
                {
                    at = at is { ValueKind: JsonValueKind.Array } array && index < array.GetArrayLength() ? array[index] : null;
                    info = info?.ElementType is { } element ? options.GetTypeInfo(element) : null;
                    continue;
                }

                at = at is { ValueKind: JsonValueKind.Object } record && record.TryGetProperty(name, out JsonElement child) ? child : null;
                if (info is not { Kind: JsonTypeInfoKind.Object })
                {
                    info = null;
                    continue;
                }

                JsonPropertyInfo? property = Find(info, name);
                if (property is null)
                {
                    return (field, $"is not a field of {info.Type.Name}.");
                }

                info = options.GetTypeInfo(property.PropertyType);
            }

            if (at is { ValueKind: JsonValueKind.Object } found && info is { Kind: JsonTypeInfoKind.Object })
            {
                foreach (JsonPropertyInfo property in info.Properties)
                {
                    if (property.IsRequired && !found.TryGetProperty(property.Name, out _))
                    {
                        return (field is null ? property.Name : field + "." + property.Name, "is missing.");
                    }
                }
            }

            return at is { } value && info is not null
                ? (field, $"{Quote(value)} is not {Expected(info)}.")
                : (field, Reason(error));
        }
    }

    /// <summary>"$.playerTraitValues[2].Value" becomes "playerTraitValues[2].Value"; the root gives null.</summary>
    public static string? FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return null;
        }

        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>A value as the file has it, on one line and cut short when long.</summary>
    public static string Quote(JsonElement value)
    {
        var text = new StringBuilder();
        bool space = false;
        foreach (char c in value.GetRawText())
        {
            if (char.IsWhiteSpace(c))
            {
                space = text.Length > 0;
                continue;
            }

            if (space)
            {
                text.Append(' ');
                space = false;
            }

            text.Append(c);
        }

        return text.Length <= LongestQuote ? text.ToString() : text.ToString(0, LongestQuote - 1) + "…";
    }

    private static JsonDocument? TryParse(ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The serializer's message without the location it repeats (the field and line are given apart).</summary>
    private static string Reason(JsonException e)
    {
        string message = e.Message;
        int at = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (JsonPropertyInfo property in info.Properties)
        {
            if (property.Name == name)
            {
                return property;
            }
        }

        return null;
    }

    private static string Expected(JsonTypeInfo info)
    {
        Type type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        return Type.GetTypeCode(type) switch
        {
            _ when type.IsEnum => $"a known {type.Name} ({string.Join(", ", Enum.GetNames(type))})",
            TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
            TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.SByte
                or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => "a whole number",
            TypeCode.Boolean => "true or false",
            TypeCode.String => "text",
            _ when type == typeof(System.Numerics.Vector3) => "a vector [x, y, z]",
            _ when info.Kind == JsonTypeInfoKind.Enumerable => "a list",
            _ => $"a record ({type.Name})",
        };
    }

    /// <summary>The steps of a serializer path: names, and indices (with a null name).</summary>
    private static List<(string? Name, int Index)> Segments(string? path)
    {
        var steps = new List<(string?, int)>();
        if (string.IsNullOrEmpty(path))
        {
            return steps;
        }

        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = path.IndexOfAny(['.', '['], i + 1);
                end = end < 0 ? path.Length : end;
                steps.Add((path[(i + 1)..end], 0));
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                end = end < 0 ? path.Length : end;
                steps.Add((path[(i + 2)..end], 0));
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i + 1);
                end = end < 0 ? path.Length : end;
                steps.Add(int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index) ? (null, index) : (path[(i + 1)..end], 0));
                i = end + 1;
            }
            else
            {
                break;
            }
        }

        return steps;
    }
}
