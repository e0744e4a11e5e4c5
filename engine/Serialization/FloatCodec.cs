using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// Single and double floats in their shortest round-trip form. JSON has no NaN or infinity, so those are
/// written as the strings "NaN", "Infinity" and "-Infinity" and read back from them.
/// </summary>
internal sealed class FloatCodec<T> : JsonCodec<T> where T : struct, System.Numerics.IFloatingPointIeee754<T>
{
    public static readonly FloatCodec<T> Instance = new();

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        if (T.IsNaN(value))
            writer.WriteStringValue("NaN");
        else if (T.IsPositiveInfinity(value))
            writer.WriteStringValue("Infinity");
        else if (T.IsNegativeInfinity(value))
            writer.WriteStringValue("-Infinity");
        else if (typeof(T) == typeof(float))
            writer.WriteNumberValue(float.CreateTruncating(value));
        else
            writer.WriteNumberValue(double.CreateTruncating(value));
    }

    public override T Read(ref Utf8JsonReader reader, T current, int depth)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (typeof(T) == typeof(float))
            {
                if (reader.TryGetSingle(out float f))
                    return T.CreateTruncating(f);
            }
            else if (reader.TryGetDouble(out double d))
            {
                return T.CreateTruncating(d);
            }
        }
        else if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8)) return T.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return T.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return T.NegativeInfinity;
        }
        throw Mismatch(ref reader, "a number");
    }
}
