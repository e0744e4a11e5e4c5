/*
 * Carries integers of any width through long or ulong: Write chooses by sign, and Read tries long
 * first, then ulong for numbers above long.MaxValue, checking the result against bounds computed
 * once per T before narrowing it.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Integers of every width, written as JSON integers; a value out of the field's range is refused.</summary>
internal sealed class IntegerCodec<T> : JsonCodec<T> where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    public static readonly IntegerCodec<T> Instance = new();

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        if (T.IsNegative(value))
            writer.WriteNumberValue(long.CreateTruncating(value));
        else
            writer.WriteNumberValue(ulong.CreateTruncating(value));
    }

    /// <summary>
    /// Saturating keeps the bounds meaningful at any width: for byte they are 0 and 255, so 256
    /// ends in Mismatch; for ulong, Max stops at long.MaxValue and larger numbers are judged by
    /// UnsignedMax.
    /// </summary>
    private static readonly long Min = long.CreateSaturating(T.MinValue);
    private static readonly long Max = long.CreateSaturating(T.MaxValue);
    private static readonly ulong UnsignedMax = ulong.CreateSaturating(T.MaxValue);

    public override T Read(ref Utf8JsonReader reader, T current, int depth)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt64(out long signed))
            {
                if (signed >= Min && signed <= Max)
                    return T.CreateTruncating(signed);
            }
            else if (reader.TryGetUInt64(out ulong unsigned) && unsigned <= UnsignedMax)
            {
                return T.CreateTruncating(unsigned);
            }
        }
        throw Mismatch(ref reader, $"an integer that fits into {typeof(T).Name}");
    }
}
