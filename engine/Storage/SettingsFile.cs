/*
 * Converts settings between a dictionary and JSON text that tags each value as int, float or
 * string, so that reading gives back the same .NET type that was written. Both Parse overloads end
 * in the byte version, which hands each member to ParseEntry and fails as a whole on the first bad
 * entry. Write is the inverse and accepts just those three types. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The text form of the stored settings: one JSON object, one member per key, each holding its type and value,
/// e.g. <c>{"LoopCooldown":{"type":"int","value":10}}</c>. Floats that JSON cannot hold (NaN, infinities) are
/// written as the invariant-culture text of the value.
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// Write emits these tags and ParseEntry matches them exactly, so changing one makes texts
    /// already stored under it unreadable.
    /// </summary>
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads the settings; throws <see cref="FormatException"/> or <see cref="JsonException"/> for a text of another shape.</summary>
    public static Dictionary<string, object> Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <inheritdoc cref="Parse(string)"/>
    public static Dictionary<string, object> Parse(ReadOnlyMemory<byte> utf8)
    {
        // JsonDocument rejects a leading byte order mark, so it is sliced off first.
        if (utf8.Span.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(utf8);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not a JSON object");
        try
        {
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // The indexer lets a repeated key overwrite the earlier one: "A" stored as 1 and
                // then as 2 yields 2, where Add would throw.
                values[member.Name] = ParseEntry(member.Name, member.Value);
            }
        }
        catch (InvalidOperationException e)
        {
            // A text that JSON can spell but a string cannot hold, such as an escaped unpaired surrogate.
            throw new FormatException("a key or value is not valid text: " + e.Message, e);
        }
        return values;
    }

    public static void Write(Stream stream, IReadOnlyDictionary<string, object> values)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        // Ordinal order makes the output independent of the dictionary's enumeration order and of
        // the culture.
        foreach (var (key, value) in values.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    writer.WriteString("type", IntType);
                    writer.WriteNumber("value", i);
                    break;
                case float f:
                    writer.WriteString("type", FloatType);
                    // WriteNumber throws for NaN and the infinities, so these go out as strings,
                    // which NonFinite reads back.
                    if (float.IsFinite(f)) writer.WriteNumber("value", f);
                    else writer.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                    break;
                case string s:
                    writer.WriteString("type", StringType);
                    writer.WriteString("value", s);
                    break;
                default:
                    throw new InvalidOperationException($"Setting '{key}' holds a value of type {value.GetType().Name}.");
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        // Pushes the buffered JSON into the stream, which stays open for the caller.
        writer.Flush();
    }

    private static object ParseEntry(string key, JsonElement entry)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. Extra
        // members are ignored.
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new FormatException($"setting '{key}' has no type and value");
        }
        switch (type.GetString())
        {
            // TryGetInt32 refuses fractions and values out of range, so 1.5 or 2147483648 tagged
            // as int falls through to the exception below.
            case IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return i;
            case FloatType when value.ValueKind == JsonValueKind.Number:
                return value.GetSingle();
            case FloatType when value.ValueKind == JsonValueKind.String && NonFinite(value.GetString(), out float f):
                return f;
            case StringType when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            default:
                throw new FormatException($"setting '{key}' has a value that does not match its type");
        }
    }

    private static bool NonFinite(string? text, out float value)
    {
        // Other text maps to the finite 0, so the check below returns false: a float stored as the
        // string "1.5" is rejected, not parsed.
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }
}
