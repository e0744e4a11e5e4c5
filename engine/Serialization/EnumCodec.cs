/*
 * Writes an enum as a number and reads it back by reinterpreting its bits, so values are not
 * boxed. Signed and Bits are worked out once per enum type and pick the conversion. Read checks
 * the range before FromBits narrows the number, so one that does not fit throws instead of
 * wrapping.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Enumeration values as their numbers; any number in the underlying type's range is accepted.</summary>
internal sealed class EnumCodec<T> : JsonCodec<T> where T : struct, Enum
{
    public static readonly EnumCodec<T> Instance = new();

    private static readonly bool Signed = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is
        TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;
    private static readonly int Bits = Unsafe.SizeOf<T>() * 8;

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        if (Signed)
            writer.WriteNumberValue(ToSigned(value));
        else
            writer.WriteNumberValue(ToUnsigned(value));
    }

    public override T Read(ref Utf8JsonReader reader, T current, int depth)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (Signed && reader.TryGetInt64(out long signed))
            {
                // For 8 bits the limit is 127, and -limit - 1 gives the lower end, -128.
                long limit = Bits == 64 ? long.MaxValue : (1L << (Bits - 1)) - 1;
                if (signed <= limit && signed >= -limit - 1)
                    return FromBits((ulong)signed);
            }
            else if (!Signed && reader.TryGetUInt64(out ulong unsigned))
            {
                // For 8 bits, 255 passes and 256 does not. 64 bits is tested first because C#
                // masks the shift count, making 1UL << 64 equal 1.
                if (Bits == 64 || unsigned < 1UL << Bits)
                    return FromBits(unsigned);
            }
        }
        throw Mismatch(ref reader, $"a number of {typeof(T).Name}");
    }

    /// <summary>
    /// Reading through the signed type of the same size keeps the sign: the byte 0xFF becomes -1,
    /// where ToUnsigned gives 255.
    /// </summary>
    private static long ToSigned(T value) => Bits switch
    {
        8 => Unsafe.As<T, sbyte>(ref value),
        16 => Unsafe.As<T, short>(ref value),
        32 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    private static ulong ToUnsigned(T value) => Bits switch
    {
        8 => Unsafe.As<T, byte>(ref value),
        16 => Unsafe.As<T, ushort>(ref value),
        32 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };

    /// <summary>
    /// Keeps the low Bits bits: -1 arrives as all ones, is cut to 0xFF for an 8-bit enum, and is -1
    /// again in a signed one.
    /// </summary>
    private static T FromBits(ulong bits)
    {
        switch (Bits)
        {
            case 8: { byte b = (byte)bits; return Unsafe.As<byte, T>(ref b); }
            case 16: { ushort s = (ushort)bits; return Unsafe.As<ushort, T>(ref s); }
            case 32: { uint i = (uint)bits; return Unsafe.As<uint, T>(ref i); }
            default: return Unsafe.As<ulong, T>(ref bits);
        }
    }
}
