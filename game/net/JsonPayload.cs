using System.Globalization;
using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>
/// Reads the payload of a message written key by key through <see cref="Json"/>, with <see cref="Json"/>'s own
/// reading and conversions: "//" comments outside strings are removed, numbers written as text count, floats
/// round half to even, booleans read as 1 and 0, and a missing key (or null) reads as 0 or empty text. Only a
/// payload that is not one JSON object at all is refused.
/// </summary>
internal sealed class JsonPayload : IDisposable
{
    private readonly Json _json;

    private JsonPayload(Json json) => _json = json;

    /// <exception cref="FormatException">The text is not well-formed, or its top-level value is not an object.</exception>
    public static JsonPayload Parse(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        // Json itself reads a top-level value that is not an object as an empty object; a peer's payload of that
        // kind is a fault, not a message with every key missing.
        if (JsonTextReader.ReadValue(Json.RemoveComments(payload)) is not Json json)
            throw new FormatException("The payload is not a JSON object.");
        return new JsonPayload(json);
    }

    /// <exception cref="OverflowException">The value does not fit into 32 bits.</exception>
    /// <exception cref="FormatException">The value is text that is not a decimal integer.</exception>
    /// <exception cref="InvalidCastException">The value is an object or an array.</exception>
    public int ToInt(string key) => _json.ToInt(key);

    /// <summary>The value as text: "" when missing, "True"/"False" for booleans, numbers in the invariant culture.</summary>
    public string ToString(string key) => _json.ToString(key);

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

    public void Dispose()
    {
    }
}
