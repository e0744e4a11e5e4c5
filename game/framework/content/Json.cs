using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>
/// A JSON object held as a map from field name to value, in the order the names were first added.
/// Read values are nested <see cref="Json"/> objects, <see cref="List{T}"/> of values, strings,
/// <see cref="long"/> for numbers written without a '.' or exponent, <see cref="double"/> otherwise, bools and null.
/// </summary>
public sealed partial class Json
{
    /// <summary>The fields in the order their names were first added; no operation removes one.</summary>
    public readonly OrderedDictionary<string, object?> fields;

    /// <summary>An empty object.</summary>
    public Json()
    {
        fields = new();
    }

    /// <summary>An empty object with room for <paramref name="capacity"/> fields (the reader knows the count).</summary>
    internal Json(int capacity)
    {
        fields = new(capacity);
    }

    /// <summary>
    /// Reads <paramref name="asset"/> with its "//" comments removed and takes the fields of its top-level
    /// object; a null text or a top-level value that is not an object leaves this object empty.
    /// </summary>
    /// <exception cref="FormatException">The text is empty, ends inside an object, array or string, holds a
    /// malformed "\u" escape, or nests too deeply.</exception>
    public Json(string? asset)
    {
        fields = new();
        if (asset is not null)
            JsonTextReader.ReadInto(RemoveComments(asset), this);
    }

    /// <summary>Reads the text of <paramref name="textAsset"/> as <see cref="Json(string)"/> does; a null asset gives an empty object.</summary>
    /// <exception cref="FormatException">The text is malformed (see <see cref="Json(string)"/>).</exception>
    public Json(TextAsset? textAsset)
        : this(textAsset?.Text)
    {
    }

    /// <summary>The object held by <paramref name="textAsset"/>.</summary>
    /// <exception cref="FormatException">The text is malformed.</exception>
    public static Json Read(TextAsset? textAsset) => new(textAsset);

    /// <summary>The objects of the list under <paramref name="fieldName"/> in the object held by <paramref name="textAsset"/>.</summary>
    /// <exception cref="FormatException">The text is malformed.</exception>
    /// <exception cref="InvalidCastException">An element of the list is not an object.</exception>
    public static Json[] ReadArray(TextAsset? textAsset, string fieldName) => new Json(textAsset).ToArray<Json>(fieldName);

    /// <summary>The stored value; null when the field is missing.</summary>
    public object? this[string fieldName]
    {
        get => fields.TryGetValue(fieldName, out object? value) ? value : null;
        set => fields[fieldName] = value;
    }

    /// <summary>
    /// Get: the object as compact JSON text. Set: reads the text (comments are not removed); when its top-level
    /// value is an object, that object's fields replace these. A null text or another top-level value changes nothing.
    /// </summary>
    public string serialized
    {
        get => JsonTextWriter.Write(this);
        set
        {
            if (value is not null)
                TakeFields(JsonTextReader.ReadValue(value));
        }
    }

    /// <summary>
    /// Removes "//" comments that stand outside string values, each up to the end of its line. A "//" directly
    /// after a ':' is kept.
    /// </summary>
    public static string RemoveComments(string asset)
    {
        int first = asset.IndexOf("//", StringComparison.Ordinal);
        if (first < 0)
            return asset;

        var sb = new System.Text.StringBuilder(asset.Length);
        bool inString = false;
        int i = 0;
        while (i < asset.Length)
        {
            char c = asset[i];
            if (inString)
            {
                sb.Append(c);
                if (c == '\\' && i + 1 < asset.Length)
                    sb.Append(asset[++i]);
                else if (c == '"')
                    inString = false;
                i++;
                continue;
            }
            if (c == '/' && i + 1 < asset.Length && asset[i + 1] == '/' && (i == 0 || asset[i - 1] != ':'))
            {
                int end = asset.IndexOf('\n', i);
                i = end < 0 ? asset.Length : end;
                continue;
            }
            if (c == '"')
                inString = true;
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>The field as text; "" when missing or null, "True"/"False" for bools, numbers in the invariant culture.</summary>
    public string ToString(string fieldName) => JsonValues.ToText(this[fieldName]);

    /// <summary>The field as a 32-bit integer (floats rounded half to even); 0 when missing.</summary>
    /// <exception cref="OverflowException">The value does not fit into 32 bits.</exception>
    /// <exception cref="FormatException">The value is a string that is not a decimal integer.</exception>
    /// <exception cref="InvalidCastException">The value is an object or array.</exception>
    public int ToInt(string fieldName) => JsonValues.ToInt(this[fieldName]);

    /// <summary>The field as a single float; 0 when missing.</summary>
    public float ToFloat(string fieldName) => JsonValues.ToFloat(this[fieldName]);

    /// <summary>The field as a bool (numbers: non-zero; strings: "true"/"false" in any case); false when missing.</summary>
    public bool ToBoolean(string fieldName) => JsonValues.ToBoolean(this[fieldName]);

    /// <summary>
    /// The nested object under <paramref name="fieldName"/>; a missing field first gets a new empty object.
    /// A field holding null gives null.
    /// </summary>
    /// <exception cref="InvalidCastException">The field holds a value that is not an object.</exception>
    public Json? ToJson(string fieldName)
    {
        if (!fields.TryGetValue(fieldName, out object? value))
        {
            var added = new Json();
            fields.Add(fieldName, added);
            return added;
        }
        return value switch
        {
            null => null,
            Json json => json,
            _ => throw new InvalidCastException($"The field \"{fieldName}\" holds a {value.GetType().Name}, not a JSON object."),
        };
    }

    /// <summary>
    /// The field's list converted element by element to string, int, float, bool, <see cref="Json"/>, or (from an
    /// object element) a 2D or 3D vector, quaternion, colour, 32-bit colour or rectangle; a missing field, one
    /// that holds no list, or another element type gives an empty array.
    /// </summary>
    /// <exception cref="InvalidCastException">An element cannot be converted to the element type.</exception>
    public T[] ToArray<T>(string fieldName)
    {
        if (this[fieldName] is not System.Collections.IList list)
            return [];

        Func<object?, object?>? convert = typeof(T) switch
        {
            var t when t == typeof(string) => v => JsonValues.ToText(v),
            var t when t == typeof(int) => v => JsonValues.ToInt(v),
            var t when t == typeof(float) => v => JsonValues.ToFloat(v),
            var t when t == typeof(bool) => v => JsonValues.ToBoolean(v),
            var t when t == typeof(Json) => v => v is null or Json
                ? v
                : throw NotAnObject(fieldName, v),
            var t when t == typeof(Vector2) => v => (Vector2)ElementObject(fieldName, v),
            var t when t == typeof(Vector3) => v => (Vector3)ElementObject(fieldName, v),
            var t when t == typeof(Quaternion) => v => (Quaternion)ElementObject(fieldName, v),
            var t when t == typeof(Color) => v => (Color)ElementObject(fieldName, v),
            var t when t == typeof(Color32) => v => (Color32)ElementObject(fieldName, v),
            var t when t == typeof(Rect) => v => (Rect)ElementObject(fieldName, v),
            _ => null,
        };
        if (convert is null)
            return [];

        var result = new T[list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = (T)convert(list[i])!;
        return result;
    }

    /// <summary>Every field's name with its <see cref="ToString(string)"/> text, in order.</summary>
    public static implicit operator Dictionary<string, string>(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var map = new Dictionary<string, string>(json.fields.Count);
        foreach (var (name, value) in json.fields)
            map[name] = JsonValues.ToText(value);
        return map;
    }

    private static Json ElementObject(string fieldName, object? element) =>
        element as Json ?? throw NotAnObject(fieldName, element);

    private static InvalidCastException NotAnObject(string fieldName, object? element) =>
        new($"An element of \"{fieldName}\" is {(element is null ? "null" : "a " + element.GetType().Name)}, not a JSON object.");

    private void TakeFields(object? topLevel)
    {
        if (topLevel is not Json parsed)
            return;
        fields.Clear();
        foreach (var (name, value) in parsed.fields)
            fields.Add(name, value);
    }
}
