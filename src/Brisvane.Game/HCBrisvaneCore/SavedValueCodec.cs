using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// JSON text of one saved-value type, chosen once per type: numbers, booleans, enums (as their integer value)
/// and lists of those have hand-written paths, since assignments are frequent; anything else goes through
/// System.Text.Json with shared options. Floats always carry a decimal point and round-trip exactly.
/// </summary>
internal static class SavedValueCodec<T>
{
    internal delegate bool TokenReader(ref Utf8JsonReader reader, out T value, out string? problem);

    /// <summary>Writes the JSON text into <c>destination</c>; false when it does not fit.</summary>
    internal delegate bool TextFormatter(T value, Span<char> destination, out int written);

    /// <summary>Room that every hand-written form fits in (a double's round-trip text is at most 24 characters).</summary>
    internal const int MaxFormattedLength = 48;

    private static readonly Func<T, string> Writer;
    private static readonly TokenReader? Reader;
    private static readonly TextFormatter? Formatter;

    static SavedValueCodec()
    {
        Type type = typeof(T);
        TypeName = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            ? $"list of {type.GetGenericArguments()[0].Name}"
            : type.Name;
        (Writer, Reader, Formatter) = Choose(type);
    }

    public static string TypeName { get; }

    /// <summary>Whether <typeparamref name="T"/> is read from a single JSON token by hand (element types of lists must be).</summary>
    public static bool HasTokenReader => Reader is not null;

    public static string Write(T value) => Writer(value);

    /// <summary>
    /// The same text as <see cref="Write"/> in <paramref name="destination"/> (at least <see cref="MaxFormattedLength"/>
    /// characters), with no string made. False for types written by the general serializer or as lists: use <see cref="Write"/>.
    /// </summary>
    public static bool TryFormat(T value, Span<char> destination, out int written)
    {
        if (Formatter is null)
        {
            written = 0;
            return false;
        }

        return Formatter(value, destination, out written);
    }

    /// <summary>Refuses values that have no JSON form, before anything is changed.</summary>
    public static void EnsureWritable(T value, string key)
    {
        if (value is null)
        {
            throw new ArgumentNullException(nameof(value), $"Saved value '{key}' cannot hold null.");
        }

        if (typeof(T) == typeof(float) && !float.IsFinite(Unsafe.As<T, float>(ref value)))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Saved value '{key}' must be a finite number.");
        }

        if (typeof(T) == typeof(double) && !double.IsFinite(Unsafe.As<T, double>(ref value)))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Saved value '{key}' must be a finite number.");
        }
    }

    public static bool TryRead(string text, out T? value, out string? problem)
    {
        value = default;
        try
        {
            if (Reader is null)
            {
                value = JsonSerializer.Deserialize<T>(text, SavedValueJson.Options);
                problem = value is null ? "null" : null;
                return value is not null;
            }

            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            if (!reader.Read())
            {
                problem = "empty text";
                return false;
            }

            if (!Reader(ref reader, out T parsed, out problem))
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
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Reads one value starting at the reader's current token (lists use it for their elements).</summary>
    public static bool ReadToken(ref Utf8JsonReader reader, out T value, out string? problem) => Reader!(ref reader, out value, out problem);

    private static (Func<T, string>, TokenReader?, TextFormatter?) Choose(Type type)
    {
        if (type == typeof(int))
        {
            return Primitive<int>(static (int v, Span<char> d, out int n) => v.TryFormat(d, out n, default, CultureInfo.InvariantCulture), Primitives.ReadInt32);
        }

        if (type == typeof(uint))
        {
            return Primitive<uint>(static (uint v, Span<char> d, out int n) => v.TryFormat(d, out n, default, CultureInfo.InvariantCulture), Primitives.ReadUInt32);
        }

        if (type == typeof(long))
        {
            return Primitive<long>(static (long v, Span<char> d, out int n) => v.TryFormat(d, out n, default, CultureInfo.InvariantCulture), Primitives.ReadInt64);
        }

        if (type == typeof(float))
        {
            return Primitive<float>(Primitives.FormatSingle, Primitives.ReadSingle);
        }

        if (type == typeof(double))
        {
            return Primitive<double>(Primitives.FormatDouble, Primitives.ReadDouble);
        }

        if (type == typeof(bool))
        {
            return Primitive<bool>(Primitives.FormatBoolean, Primitives.ReadBoolean);
        }

        if (type.IsEnum)
        {
            return (static v => Text(v, EnumCodec.Format), EnumCodec.Read, EnumCodec.Format);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            Type codec = typeof(SavedListCodec<>).MakeGenericType(element);
            var supported = (bool)codec.GetProperty(nameof(SavedListCodec<int>.Supported), BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            if (supported)
            {
                var write = codec.GetMethod(nameof(SavedListCodec<int>.Write))!.CreateDelegate<Func<T, string>>();
                var read = codec.GetMethod(nameof(SavedListCodec<int>.Read))!.CreateDelegate<TokenReader>();
                return (write, read, null);
            }
        }

        return (static v => JsonSerializer.Serialize(v, SavedValueJson.Options), null, null);
    }

    /// <summary>A hand-written type: its string is the formatter's characters, so both forms always agree.</summary>
    private static (Func<T, string>, TokenReader, TextFormatter) Primitive<TValue>(SavedValueCodec<TValue>.TextFormatter format, SavedValueCodec<TValue>.TokenReader read)
    {
        var formatter = (TextFormatter)(object)format;
        return (v => Text(v, formatter), (TokenReader)(object)read, formatter);
    }

    private static string Text(T value, TextFormatter format)
    {
        Span<char> buffer = stackalloc char[MaxFormattedLength];
        return format(value, buffer, out int length) ? new string(buffer[..length]) : throw new InvalidOperationException($"A saved {TypeName} did not fit {MaxFormattedLength} characters.");
    }

    /// <summary>Enums as the integer value of their enumerator; a number that names no enumerator is refused.</summary>
    private static class EnumCodec
    {
        private static readonly TypeCode Code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T)));
        private static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);
        private static readonly HashSet<long> Defined = BuildDefined();

        public static bool Format(T value, Span<char> destination, out int written) => Code == TypeCode.UInt64
            ? Unsafe.As<T, ulong>(ref value).TryFormat(destination, out written, default, CultureInfo.InvariantCulture)
            : ToInt64(value).TryFormat(destination, out written, default, CultureInfo.InvariantCulture);

        public static bool Read(ref Utf8JsonReader reader, out T value, out string? problem)
        {
            value = default!;
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long number))
            {
                problem = "expected a whole number";
                return false;
            }

            if (!TryFromInt64(number, out value) || (!IsFlags && !Defined.Contains(number)))
            {
                problem = $"{number} names no {typeof(T).Name}";
                return false;
            }

            problem = null;
            return true;
        }

        private static HashSet<long> BuildDefined()
        {
            var set = new HashSet<long>();
            foreach (object v in Enum.GetValues(typeof(T)))
            {
                set.Add(ToInt64((T)v));
            }

            return set;
        }

        private static long ToInt64(T value) => Code switch
        {
            TypeCode.SByte => Unsafe.As<T, sbyte>(ref value),
            TypeCode.Byte => Unsafe.As<T, byte>(ref value),
            TypeCode.Int16 => Unsafe.As<T, short>(ref value),
            TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
            TypeCode.Int32 => Unsafe.As<T, int>(ref value),
            TypeCode.UInt32 => Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };

        private static bool TryFromInt64(long number, out T value)
        {
            value = default!;
            switch (Code)
            {
                case TypeCode.SByte when number is >= sbyte.MinValue and <= sbyte.MaxValue:
                    sbyte s8 = (sbyte)number;
                    value = Unsafe.As<sbyte, T>(ref s8);
                    return true;
                case TypeCode.Byte when number is >= byte.MinValue and <= byte.MaxValue:
                    byte u8 = (byte)number;
                    value = Unsafe.As<byte, T>(ref u8);
                    return true;
                case TypeCode.Int16 when number is >= short.MinValue and <= short.MaxValue:
                    short s16 = (short)number;
                    value = Unsafe.As<short, T>(ref s16);
                    return true;
                case TypeCode.UInt16 when number is >= ushort.MinValue and <= ushort.MaxValue:
                    ushort u16 = (ushort)number;
                    value = Unsafe.As<ushort, T>(ref u16);
                    return true;
                case TypeCode.Int32 when number is >= int.MinValue and <= int.MaxValue:
                    int s32 = (int)number;
                    value = Unsafe.As<int, T>(ref s32);
                    return true;
                case TypeCode.UInt32 when number is >= uint.MinValue and <= uint.MaxValue:
                    uint u32 = (uint)number;
                    value = Unsafe.As<uint, T>(ref u32);
                    return true;
                case TypeCode.Int64:
                case TypeCode.UInt64 when number >= 0:
                    value = Unsafe.As<long, T>(ref number);
                    return true;
                default:
                    return false;
            }
        }
    }
}
