using System.Buffers;
using System.Globalization;

namespace Kovarin.Service.AssetService;

/// <summary>
/// Lenient reader of JSON text into <see cref="Json"/> values. Stray commas are skipped, unknown bare words
/// read as null, and an unreadable object or array counts as null where it stands. Text that ends inside an
/// object, array or string, empty text, a bad "\u" escape or nesting deeper than <see cref="MaxDepth"/>
/// throws a <see cref="FormatException"/>.
/// </summary>
internal struct JsonTextReader
{
    /// <summary>Deepest nesting of objects and arrays accepted; bounds the recursion on hostile text.</summary>
    public const int MaxDepth = 64;

    private static readonly SearchValues<char> WordBreaks = SearchValues.Create(" \t\n\r{}[],:\"");
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;
    private static readonly object[] SmallIntegers = CreateSmallIntegers();

    private readonly string _text;
    private int _pos;
    private int _depth;

    private JsonTextReader(string text)
    {
        _text = text;
        _pos = 0;
        _depth = 0;
    }

    /// <summary>Reads the first value of <paramref name="text"/>; the rest of the text is not read.</summary>
    public static object? ReadValue(string text)
    {
        var reader = new JsonTextReader(text);
        reader.SkipToFirstValue();
        return reader.ParseValue(inArray: false, out _);
    }

    /// <summary>
    /// Reads the first value of <paramref name="text"/> and, when it is an object, adds its fields to the empty
    /// <paramref name="target"/>; an unreadable top-level object leaves the target empty.
    /// </summary>
    public static void ReadInto(string text, Json target)
    {
        var reader = new JsonTextReader(text);
        reader.SkipToFirstValue();
        if (text[reader._pos] == '{')
            reader.ParseObject(target);
        else
            reader.ParseValue(inArray: false, out _);
    }

    private void SkipToFirstValue()
    {
        SkipWhitespace();
        if (_pos >= _text.Length)
            throw new FormatException("JSON parse error: the text is empty.");
    }

    private object? ParseValue(bool inArray, out bool unreadable)
    {
        unreadable = false;
        char c = _text[_pos];
        switch (c)
        {
            case '{':
                return ParseObject(null);
            case '[':
                return ParseArray();
            case '"':
                return ParseString();
        }
        if (c == '-' || (c >= '0' && c <= '9'))
            return ParseNumber();

        ReadOnlySpan<char> word = ReadWord();
        if (word.SequenceEqual("true")) return BoxedTrue;
        if (word.SequenceEqual("false")) return BoxedFalse;
        if (word.SequenceEqual("null")) return null;
        unreadable = inArray;
        return null;
    }

    private Json? ParseObject(Json? target)
    {
        int start = _pos;
        EnterContainer();
        _pos++;
        var result = target ?? new Json();
        var fields = result.fields;
        while (true)
        {
            SkipWhitespaceAndCommas();
            if (_pos >= _text.Length)
                throw Truncated(start);
            char c = _text[_pos];
            if (c == '}')
            {
                _pos++;
                _depth--;
                return result;
            }
            if (c != '"')
            {
                SkipUnreadable(start);
                fields.Clear();
                return null;
            }

            string name = ParseString();
            SkipWhitespace();
            if (_pos >= _text.Length)
                throw Truncated(start);
            if (_text[_pos] != ':')
            {
                SkipUnreadable(start);
                fields.Clear();
                return null;
            }
            _pos++;
            SkipWhitespace();
            if (_pos >= _text.Length)
                throw Truncated(start);
            fields[name] = ParseValue(inArray: false, out _);
        }
    }

    private List<object?>? ParseArray()
    {
        int start = _pos;
        EnterContainer();
        _pos++;
        var result = new List<object?>();
        while (true)
        {
            SkipWhitespaceAndCommas();
            if (_pos >= _text.Length)
                throw Truncated(start);
            if (_text[_pos] == ']')
            {
                _pos++;
                _depth--;
                return result;
            }
            object? value = ParseValue(inArray: true, out bool unreadable);
            if (unreadable)
            {
                SkipUnreadable(start);
                return null;
            }
            result.Add(value);
        }
    }

    /// <summary>
    /// Moves past the closing bracket that matches the container opened at <paramref name="start"/>, so that
    /// reading goes on behind it; the container reads as null.
    /// </summary>
    private void SkipUnreadable(int start)
    {
        int depth = 1;
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            if (c == '"')
            {
                ParseString();
                continue;
            }
            _pos++;
            if (c == '{' || c == '[')
            {
                depth++;
            }
            else if (c == '}' || c == ']')
            {
                if (--depth == 0)
                {
                    _depth--;
                    return;
                }
            }
        }
        throw Truncated(start);
    }

    private string ParseString()
    {
        int start = _pos;
        _pos++;
        ReadOnlySpan<char> rest = _text.AsSpan(_pos);
        int special = rest.IndexOfAny('"', '\\');
        if (special < 0)
            throw Truncated(start);
        if (rest[special] == '"')
        {
            string plain = _text.Substring(_pos, special);
            _pos += special + 1;
            return plain;
        }
        return ParseEscapedString(start);
    }

    private string ParseEscapedString(int start)
    {
        var sb = new System.Text.StringBuilder();
        while (true)
        {
            ReadOnlySpan<char> rest = _text.AsSpan(_pos);
            int special = rest.IndexOfAny('"', '\\');
            if (special < 0)
                throw Truncated(start);
            sb.Append(rest[..special]);
            _pos += special;
            if (_text[_pos] == '"')
            {
                _pos++;
                return sb.ToString();
            }
            if (_pos + 1 >= _text.Length)
                throw Truncated(start);
            char e = _text[_pos + 1];
            _pos += 2;
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u': sb.Append(ParseUnicodeEscape()); break;
                default: break; // an unknown escape drops both characters
            }
        }
    }

    private char ParseUnicodeEscape()
    {
        if (_pos + 4 > _text.Length
            || !ushort.TryParse(_text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
        {
            throw new FormatException($"JSON parse error at position {_pos - 2}: \"\\u\" must be followed by four hexadecimal digits.");
        }
        _pos += 4;
        return (char)code;
    }

    private object ParseNumber()
    {
        ReadOnlySpan<char> word = ReadWord();
        // Exponent forms are read as doubles too: the writer produces "1E-05" for small floats, and
        // reading that as an integer would turn the value into 0.
        if (word.IndexOfAny('.', 'e', 'E') >= 0)
        {
            const NumberStyles styles = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
            return double.TryParse(word, styles, CultureInfo.InvariantCulture, out double d) ? d : 0.0;
        }
        if (!long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
            l = 0;
        return l >= 0 && l < SmallIntegers.Length ? SmallIntegers[l] : l;
    }

    private ReadOnlySpan<char> ReadWord()
    {
        ReadOnlySpan<char> rest = _text.AsSpan(_pos);
        int end = rest.IndexOfAny(WordBreaks);
        if (end < 0)
            end = rest.Length;
        _pos += end;
        return rest[..end];
    }

    private void EnterContainer()
    {
        if (++_depth > MaxDepth)
            throw new FormatException($"JSON parse error at position {_pos}: objects and arrays nest deeper than {MaxDepth} levels.");
    }

    private void SkipWhitespace()
    {
        while (_pos < _text.Length && IsWhitespace(_text[_pos]))
            _pos++;
    }

    private void SkipWhitespaceAndCommas()
    {
        while (_pos < _text.Length && (IsWhitespace(_text[_pos]) || _text[_pos] == ','))
            _pos++;
    }

    private static bool IsWhitespace(char c) => c == ' ' || c == '\t' || c == '\n' || c == '\r';

    private FormatException Truncated(int start) =>
        new($"JSON parse error: the text ends inside the value that starts at position {start}.");

    private static object[] CreateSmallIntegers()
    {
        var values = new object[256];
        for (int i = 0; i < values.Length; i++)
            values[i] = (long)i;
        return values;
    }
}
