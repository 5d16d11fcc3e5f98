using System.Runtime.CompilerServices;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// An enum's value as the 64-bit integer of its underlying type, and back, with no boxing and no Convert: enums are
/// saved as often as numbers. Signed types widen with their sign and unsigned ones with zeros, so a ulong above
/// long.MaxValue comes out negative and goes back unchanged.
/// </summary>
internal static class EnumInteger<T>
{
    // An enum's type code is its underlying type's.
    public static readonly bool IsSigned = Type.GetTypeCode(typeof(T)) is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;

    private static readonly int Size = Unsafe.SizeOf<T>();

    public static long ToInt64(T value)
    {
        ref byte bytes = ref BytesOf(ref value);
        return Size switch
        {
            1 => IsSigned ? (sbyte)bytes : bytes,
            2 => IsSigned ? Unsafe.ReadUnaligned<short>(ref bytes) : Unsafe.ReadUnaligned<ushort>(ref bytes),
            4 => IsSigned ? Unsafe.ReadUnaligned<int>(ref bytes) : Unsafe.ReadUnaligned<uint>(ref bytes),
            _ => Unsafe.ReadUnaligned<long>(ref bytes),
        };
    }

    /// <summary>The enum value of <paramref name="number"/>; false when the underlying type cannot hold it.</summary>
    public static bool TryFromInt64(long number, out T value)
    {
        value = default!;
        ref byte bytes = ref BytesOf(ref value);
        switch (Size)
        {
            case 1:
                bytes = (byte)number;
                break;
            case 2:
                Unsafe.WriteUnaligned(ref bytes, (short)number);
                break;
            case 4:
                Unsafe.WriteUnaligned(ref bytes, (int)number);
                break;
            default:
                Unsafe.WriteUnaligned(ref bytes, number);
                break;
        }

        // Cut to the underlying size, a number out of its range reads back as another one.
        if (ToInt64(value) == number)
        {
            return true;
        }

        value = default!;
        return false;
    }

    // The one place an enum's bytes are reinterpreted: an enum is laid out exactly as its underlying integer.
    private static ref byte BytesOf(ref T value) => ref Unsafe.As<T, byte>(ref value);
}
