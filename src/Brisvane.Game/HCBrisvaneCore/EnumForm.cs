using System.Globalization;
using System.Text.Json;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// Enums saved as the integer value of their enumerator. A number that names no enumerator is refused on load: code
/// that switches on a kind would meet a value it never expected. Flags enums take any bits their type holds.
/// </summary>
internal sealed class EnumForm<T>
{
    private readonly bool _isFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);
    private readonly HashSet<long> _named = [];

    private EnumForm()
    {
        foreach (object named in Enum.GetValues(typeof(T)))
        {
            _named.Add(EnumInteger<T>.ToInt64((T)named));
        }
    }

    /// <summary>The form of the enum type <typeparamref name="T"/>; its codec makes it once.</summary>
    public static PlainForm<T> Create() => new(Format, new EnumForm<T>().Read);

    private static bool Format(T value, Span<char> destination, out int written)
    {
        long number = EnumInteger<T>.ToInt64(value);
        return EnumInteger<T>.IsSigned
            ? number.TryFormat(destination, out written, default, CultureInfo.InvariantCulture)
            : ((ulong)number).TryFormat(destination, out written, default, CultureInfo.InvariantCulture);
    }

    private bool Read(ref Utf8JsonReader reader, out T value, out string? problem)
    {
        value = default!;
        long number = 0;
        bool whole = reader.TokenType == JsonTokenType.Number && (EnumInteger<T>.IsSigned ? reader.TryGetInt64(out number) : TryGetUnsigned(ref reader, out number));
        if (!whole)
        {
            problem = "expected a whole number";
            return false;
        }

        if (!EnumInteger<T>.TryFromInt64(number, out value) || (!_isFlags && !_named.Contains(number)))
        {
            value = default!;
            string shown = EnumInteger<T>.IsSigned ? number.ToString(CultureInfo.InvariantCulture) : ((ulong)number).ToString(CultureInfo.InvariantCulture);
            problem = $"{shown} names no {typeof(T).Name}";
            return false;
        }

        problem = null;
        return true;
    }

    private static bool TryGetUnsigned(ref Utf8JsonReader reader, out long number)
    {
        bool read = reader.TryGetUInt64(out ulong unsigned);
        number = (long)unsigned;
        return read;
    }
}
