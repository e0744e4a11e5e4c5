using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Writes and reads values of one field type.</summary>
internal abstract class JsonCodec<T>
{
    public abstract void Write(Utf8JsonWriter writer, T value, int depth);

    /// <summary>Reads the value at the reader's current token; <paramref name="current"/> is the field's value so far.</summary>
    public abstract T Read(ref Utf8JsonReader reader, T current, int depth);

    protected static ArgumentException Mismatch(ref Utf8JsonReader reader, string expected) =>
        new($"expected {expected} but found {Describe(ref reader)} at byte {reader.TokenStartIndex}.");

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "the number " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True or JsonTokenType.False => "a bool",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => reader.TokenType.ToString(),
    };
}
