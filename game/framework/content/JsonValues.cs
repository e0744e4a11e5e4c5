using System.Globalization;
using System.Text;

namespace Kovarin.Service.AssetService;

/// <summary>
/// Conversions of stored <see cref="Json"/> values to the getters' types. A value that cannot be converted
/// throws: <see cref="FormatException"/> for an unparsable string, <see cref="OverflowException"/> for a number
/// out of range, <see cref="InvalidCastException"/> for a nested object or array.
/// </summary>
internal static class JsonValues
{
    public static string ToText(object? value)
    {
        switch (value)
        {
            case null: return "";
            case string s: return s;
            case bool b: return b ? "True" : "False";
            case Json json: return json.serialized;
            case System.Collections.IList:
            case System.Collections.IDictionary:
                var sb = new StringBuilder();
                JsonTextWriter.WriteValue(sb, value, 0);
                return sb.ToString();
        }
        var number = new StringBuilder();
        return JsonTextWriter.TryAppendNumber(number, value) ? number.ToString() : value.ToString() ?? "";
    }

    public static int ToInt(object? value) => value switch
    {
        null => 0,
        string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        // Convert rounds floats half to even and throws on overflow.
        _ => Convert.ToInt32(RequireScalar(value), CultureInfo.InvariantCulture),
    };

    public static float ToFloat(object? value) => value switch
    {
        null => 0f,
        string s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => Convert.ToSingle(RequireScalar(value), CultureInfo.InvariantCulture),
    };

    public static bool ToBoolean(object? value) => value switch
    {
        null => false,
        string s => bool.Parse(s),
        _ => Convert.ToBoolean(RequireScalar(value), CultureInfo.InvariantCulture),
    };

    private static object RequireScalar(object value)
    {
        if (value is Json or System.Collections.IEnumerable)
            throw new InvalidCastException($"A JSON {(value is Json ? "object" : "array")} cannot be converted to a number or bool.");
        return value;
    }
}
