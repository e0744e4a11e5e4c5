using System.Globalization;
using System.Text.Json;

namespace Kovarin.Net;

/// <summary>
/// Reads the payload of a message written key by key through <c>Json</c>. Peer text is read strictly: it must be
/// one well-formed JSON object, and a key that is present must hold a value of its field's kind. A missing key
/// (or null) reads as 0 or empty text.
/// </summary>
internal sealed class JsonPayload : IDisposable
{
    private readonly JsonDocument _document;

    private JsonPayload(JsonDocument document) => _document = document;

    /// <exception cref="FormatException">The text is not a well-formed JSON object.</exception>
    public static JsonPayload Parse(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(payload);
        }
        catch (JsonException e)
        {
            throw new FormatException("The payload is not well-formed JSON: " + e.Message, e);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new FormatException("The payload is not a JSON object.");
        }
        return new JsonPayload(document);
    }

    /// <exception cref="OverflowException">The value is an integer that does not fit into 32 bits.</exception>
    /// <exception cref="FormatException">The value is not an integer.</exception>
    public int ToInt(string key)
    {
        if (!TryGet(key, out JsonElement value))
            return 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out int result))
                return result;
            if (value.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0)
                throw new OverflowException($"\"{key}\" holds an integer that does not fit into 32 bits.");
        }
        throw new FormatException($"\"{key}\" does not hold an integer.");
    }

    /// <exception cref="FormatException">The value is not text.</exception>
    public string ToString(string key)
    {
        if (!TryGet(key, out JsonElement value))
            return "";
        if (value.ValueKind != JsonValueKind.String)
            throw new FormatException($"\"{key}\" does not hold text.");
        return value.GetString()!;
    }

    /// <summary>An enumeration written as its number.</summary>
    /// <exception cref="FormatException">The value is not an integer or names no member of <typeparamref name="T"/>.</exception>
    public T ToEnum<T>(string key) where T : struct, Enum
    {
        int number = ToInt(key);
        return PayloadGuard.Defined((T)Enum.ToObject(typeof(T), number), key);
    }

    /// <summary>
    /// An enumeration written as its name: an exact, case-sensitive member name, or the decimal number of a member.
    /// </summary>
    /// <exception cref="FormatException">The text is empty or names no member of <typeparamref name="T"/>.</exception>
    public T ToEnumByName<T>(string key) where T : struct, Enum
    {
        string text = ToString(key);
        foreach (T member in Enum.GetValues<T>())
        {
            if (string.Equals(member.ToString(), text, StringComparison.Ordinal))
                return member;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            return PayloadGuard.Defined((T)Enum.ToObject(typeof(T), number), key);
        throw new FormatException($"\"{key}\" names no {typeof(T).Name}.");
    }

    public void Dispose() => _document.Dispose();

    private bool TryGet(string key, out JsonElement value) =>
        _document.RootElement.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
}
