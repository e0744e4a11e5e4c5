using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Serialization;

namespace Kovarin;

/// <summary>JSON of engine objects with their name as the first member.</summary>
public static class DataExtensions
{
    private const string NameKey = "name";

    /// <summary>
    /// The engine's JSON of <paramref name="data"/>'s fields with "name" (the object's name, escaped as a JSON
    /// string) inserted as the first member.
    /// </summary>
    public static string ToJson<T>(this T data) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(data);
        string json = JsonUtility.ToJson(data);
        string member = "\"" + NameKey + "\":\"" + JsonEncodedText.Encode(data.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
        if (json.Length >= 3) member += ",";
        return json.Insert(1, member);
    }

    /// <summary>The items' JSON in an array; the empty text for an empty list.</summary>
    public static string ToJson<T>(this IReadOnlyList<T> list) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) return string.Empty;
        return "[" + string.Join(",", list.Select(item => item.ToJson())) + "]";
    }
}
