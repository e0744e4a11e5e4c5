using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;

namespace Kovarin.Service.AssetService;

/// <summary>
/// Writes <see cref="Json"/> values as compact JSON text: no whitespace, strings escaped to plain ASCII,
/// numbers in the invariant culture (floats with 7 significant digits, doubles with 15). JSON has no number for
/// an infinity or NaN: those are written as the strings "Infinity", "-Infinity" and "NaN", which the float getters
/// read back as the same value (and which System.Text.Json reads with its named floating-point literals).
/// </summary>
internal static class JsonTextWriter
{
    private const string HexDigits = "0123456789abcdef";

    // Code units written unchanged inside a string: printable ASCII except the quote and the backslash.
    private static readonly SearchValues<char> PlainChars =
        SearchValues.Create(Enumerable.Range(32, 95).Select(c => (char)c).Where(c => c != '"' && c != '\\').ToArray());

    // Builders up to this size are kept by their thread for the next text.
    private const int MaxKeptBuilder = 64 * 1024;

    [ThreadStatic]
    private static StringBuilder? _threadBuilder;

    public static string Write(Json json)
    {
        StringBuilder sb = _threadBuilder ?? new StringBuilder(256);
        // Taken while in use: a value whose ToString writes JSON on this thread gets a builder of its own.
        _threadBuilder = null;
        try
        {
            WriteObject(sb, json.fields, 0);
            return sb.ToString();
        }
        finally
        {
            sb.Clear();
            if (sb.Capacity <= MaxKeptBuilder) _threadBuilder = sb;
        }
    }

    public static void WriteValue(StringBuilder sb, object? value, int depth)
    {
        // The kinds a parsed object holds come first.
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                WriteString(sb, s);
                return;
            case long v:
                AppendInvariant(sb, v, default);
                return;
            case double v when double.IsFinite(v):
                AppendInvariant(sb, v, "G15");
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case Json json:
                WriteObject(sb, json.fields, depth + 1);
                return;
            case char c:
                WriteString(sb, c.ToString());
                return;
            case Enum e:
                WriteString(sb, e.ToString());
                return;
            case IDictionary map when HasOnlyStringKeys(map):
                WriteMap(sb, map, depth + 1);
                return;
            case IList list:
                WriteList(sb, list, depth + 1);
                return;
            case float f when !float.IsFinite(f):
                WriteString(sb, f.ToString(CultureInfo.InvariantCulture));
                return;
            case double d when !double.IsFinite(d):
                WriteString(sb, d.ToString(CultureInfo.InvariantCulture));
                return;
        }
        if (!TryAppendNumber(sb, value))
            WriteString(sb, value.ToString() ?? "");
    }

    /// <summary>Appends the text form of a number (rule shared by the writer and the string getter).</summary>
    public static bool TryAppendNumber(StringBuilder sb, object value)
    {
        switch (value)
        {
            case int v: AppendInvariant(sb, v, default); return true;
            case long v: AppendInvariant(sb, v, default); return true;
            case float v: AppendInvariant(sb, v, "G7"); return true;
            case double v: AppendInvariant(sb, v, "G15"); return true;
            case byte v: AppendInvariant(sb, v, default); return true;
            case sbyte v: AppendInvariant(sb, v, default); return true;
            case short v: AppendInvariant(sb, v, default); return true;
            case ushort v: AppendInvariant(sb, v, default); return true;
            case uint v: AppendInvariant(sb, v, default); return true;
            case ulong v: AppendInvariant(sb, v, default); return true;
            case decimal v: AppendInvariant(sb, v, default); return true;
            default: return false;
        }
    }

    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        ReadOnlySpan<char> rest = s;
        while (true)
        {
            int special = rest.IndexOfAnyExcept(PlainChars);
            if (special < 0)
            {
                sb.Append(rest);
                break;
            }
            sb.Append(rest[..special]);
            AppendEscape(sb, rest[special]);
            rest = rest[(special + 1)..];
        }
        sb.Append('"');
    }

    private static void AppendEscape(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '"': sb.Append("\\\""); break;
            case '\\': sb.Append("\\\\"); break;
            case '\b': sb.Append("\\b"); break;
            case '\t': sb.Append("\\t"); break;
            case '\n': sb.Append("\\n"); break;
            case '\f': sb.Append("\\f"); break;
            case '\r': sb.Append("\\r"); break;
            default:
                sb.Append("\\u")
                  .Append(HexDigits[(c >> 12) & 0xF])
                  .Append(HexDigits[(c >> 8) & 0xF])
                  .Append(HexDigits[(c >> 4) & 0xF])
                  .Append(HexDigits[c & 0xF]);
                break;
        }
    }

    private static void WriteObject(StringBuilder sb, OrderedDictionary<string, object?> fields, int depth)
    {
        CheckDepth(depth);
        sb.Append('{');
        bool first = true;
        foreach (var (name, value) in fields)
        {
            if (!first)
                sb.Append(',');
            first = false;
            WriteString(sb, name);
            sb.Append(':');
            WriteValue(sb, value, depth);
        }
        sb.Append('}');
    }

    private static void WriteMap(StringBuilder sb, IDictionary map, int depth)
    {
        CheckDepth(depth);
        sb.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in map)
        {
            if (!first)
                sb.Append(',');
            first = false;
            WriteString(sb, (string)entry.Key);
            sb.Append(':');
            WriteValue(sb, entry.Value, depth);
        }
        sb.Append('}');
    }

    private static void WriteList(StringBuilder sb, IList list, int depth)
    {
        CheckDepth(depth);
        sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            WriteValue(sb, list[i], depth);
        }
        sb.Append(']');
    }

    private static bool HasOnlyStringKeys(IDictionary map)
    {
        foreach (object key in map.Keys)
        {
            if (key is not string)
                return false;
        }
        return true;
    }

    // A value that contains itself would otherwise recurse until the stack overflows.
    private static void CheckDepth(int depth)
    {
        if (depth > JsonTextReader.MaxDepth)
            throw new InvalidOperationException($"JSON values nest deeper than {JsonTextReader.MaxDepth} levels; does a value contain itself?");
    }

    private static void AppendInvariant<T>(StringBuilder sb, T value, ReadOnlySpan<char> format) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out int written, format, CultureInfo.InvariantCulture))
            sb.Append(buffer[..written]);
        else
            sb.Append(value.ToString(format.ToString(), CultureInfo.InvariantCulture));
    }
}
