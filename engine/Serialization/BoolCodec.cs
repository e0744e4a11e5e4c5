/*
 * Writes a bool as the JSON literal true or false and reads back only those two tokens; a number,
 * string or null throws the Mismatch error.
 */
using System.Text.Json;

namespace Engine.Serialization;

internal sealed class BoolCodec : JsonCodec<bool>
{
    public static readonly BoolCodec Instance = new();

    public override void Write(Utf8JsonWriter writer, bool value, int depth) => writer.WriteBooleanValue(value);

    public override bool Read(ref Utf8JsonReader reader, bool current, int depth) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Mismatch(ref reader, "true or false"),
    };
}
