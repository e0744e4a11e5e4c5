/*
 * Handles string fields without any state, so one shared Instance serves them; tokens other than a
 * string or null, numbers included, are refused and not converted to text.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>Strings; a null string is written, and read back, as "".</summary>
internal sealed class StringCodec : JsonCodec<string>
{
    public static readonly StringCodec Instance = new();

    public override void Write(Utf8JsonWriter writer, string value, int depth) => writer.WriteStringValue(value ?? "");

    public override string Read(ref Utf8JsonReader reader, string current, int depth) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => "",
        _ => throw Mismatch(ref reader, "a string"),
    };
}
