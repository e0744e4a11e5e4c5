using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;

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
    private static readonly double[] PowersOfTen = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    // In a text up to this long, field names up to that long are shared between reads: the same few names come
    // back in every message. A large file's names are mostly its own; looking them up costs more than making them.
    private const int MaxSharingTextLength = 8 * 1024;
    private const int MaxSharedNameLength = 32;
    private const int SharedNameSlots = 1024;

    // Scratch lists kept by a thread between reads only while they stay this small.
    private const int MaxKeptScratch = 4096;

    // Written and read without a lock: a slot holds a whole string or null, and a name is used only when equal.
    private static readonly string?[] SharedNames = new string?[SharedNameSlots];

    [ThreadStatic]
    private static Scratch? _threadScratch;

    private readonly string _text;
    private readonly Scratch _scratch;
    private readonly bool _shareNames;
    private int _pos;
    private int _depth;

    private JsonTextReader(string text, Scratch scratch)
    {
        _text = text;
        _scratch = scratch;
        _shareNames = text.Length <= MaxSharingTextLength;
        _pos = 0;
        _depth = 0;
    }

    /// <summary>Reads the first value of <paramref name="text"/>; the rest of the text is not read.</summary>
    public static object? ReadValue(string text)
    {
        Scratch scratch = TakeScratch();
        try
        {
            var reader = new JsonTextReader(text, scratch);
            reader.SkipToFirstValue();
            return reader.ParseValue(inArray: false, out _);
        }
        finally
        {
            GiveBack(scratch);
        }
    }

    /// <summary>
    /// Reads the first value of <paramref name="text"/> and, when it is an object, adds its fields to the empty
    /// <paramref name="target"/>; an unreadable top-level object leaves the target empty.
    /// </summary>
    public static void ReadInto(string text, Json target)
    {
        Scratch scratch = TakeScratch();
        try
        {
            var reader = new JsonTextReader(text, scratch);
            reader.SkipToFirstValue();
            if (text[reader._pos] == '{')
                reader.ParseObject(target);
            else
                reader.ParseValue(inArray: false, out _);
        }
        finally
        {
            GiveBack(scratch);
        }
    }

    private static Scratch TakeScratch()
    {
        Scratch? scratch = _threadScratch;
        _threadScratch = null;
        if (scratch is null) return new Scratch();
        scratch.Members.Clear();
        scratch.Items.Clear();
        return scratch;
    }

    private static void GiveBack(Scratch scratch)
    {
        if (scratch.Members.Capacity > MaxKeptScratch || scratch.Items.Capacity > MaxKeptScratch) return;
        scratch.Members.Clear();
        scratch.Items.Clear();
        _threadScratch = scratch;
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

        if (TryLiteral("true")) return BoxedTrue;
        if (TryLiteral("false")) return BoxedFalse;
        if (TryLiteral("null")) return null;
        ReadOnlySpan<char> word = ReadWord();
        if (word.SequenceEqual("true")) return BoxedTrue;
        if (word.SequenceEqual("false")) return BoxedFalse;
        if (word.SequenceEqual("null")) return null;
        unreadable = inArray;
        return null;
    }

    // An object's members and an array's items are gathered on the scratch lists first, so that each object and
    // list is made once at its final size.
    private Json? ParseObject(Json? target)
    {
        int start = _pos;
        EnterContainer();
        _pos++;
        List<KeyValuePair<string, object?>> members = _scratch.Members;
        int first = members.Count;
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
                return BuildObject(target, first);
            }
            if (c != '"')
            {
                SkipUnreadable(start);
                members.RemoveRange(first, members.Count - first);
                return null;
            }

            string name = _shareNames ? ParseName() : ParseString();
            SkipWhitespace();
            if (_pos >= _text.Length)
                throw Truncated(start);
            if (_text[_pos] != ':')
            {
                SkipUnreadable(start);
                members.RemoveRange(first, members.Count - first);
                return null;
            }
            _pos++;
            SkipWhitespace();
            if (_pos >= _text.Length)
                throw Truncated(start);
            object? value = ParseValue(inArray: false, out _);
            members.Add(new KeyValuePair<string, object?>(name, value));
        }
    }

    private Json BuildObject(Json? target, int first)
    {
        List<KeyValuePair<string, object?>> members = _scratch.Members;
        int count = members.Count - first;
        Json result;
        if (target is null)
        {
            result = new Json(count);
        }
        else
        {
            result = target;
            result.fields.EnsureCapacity(count);
        }
        var fields = result.fields;
        // A name given twice keeps its first place and takes its last value.
        foreach (var (name, value) in CollectionsMarshal.AsSpan(members).Slice(first, count))
            fields[name] = value;
        members.RemoveRange(first, count);
        return result;
    }

    private List<object?>? ParseArray()
    {
        int start = _pos;
        EnterContainer();
        _pos++;
        List<object?> items = _scratch.Items;
        int first = items.Count;
        while (true)
        {
            SkipWhitespaceAndCommas();
            if (_pos >= _text.Length)
                throw Truncated(start);
            if (_text[_pos] == ']')
            {
                _pos++;
                _depth--;
                int count = items.Count - first;
                var result = new List<object?>(count);
                result.AddRange(CollectionsMarshal.AsSpan(items).Slice(first, count));
                items.RemoveRange(first, count);
                return result;
            }
            object? value = ParseValue(inArray: true, out bool unreadable);
            if (unreadable)
            {
                SkipUnreadable(start);
                items.RemoveRange(first, items.Count - first);
                return null;
            }
            items.Add(value);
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
        string text = _text;
        int start = _pos;
        int from = start + 1;
        ReadOnlySpan<char> rest = text.AsSpan(from);
        int special = rest.IndexOfAny('"', '\\');
        if (special < 0)
            throw Truncated(start);
        if (rest[special] == '"')
        {
            _pos = from + special + 1;
            return new string(rest[..special]);
        }
        _pos = from;
        return ParseEscapedString(start);
    }

    /// <summary>A field name: as <see cref="ParseString"/>, a short plain name shared with earlier reads.</summary>
    private string ParseName()
    {
        // One pass finds the closing quote and hashes the name; a name with an escape or a long one is read as
        // any other string.
        ReadOnlySpan<char> rest = _text.AsSpan(_pos + 1);
        int limit = Math.Min(rest.Length, MaxSharedNameLength + 1);
        uint hash = 2166136261;
        int length = 0;
        while (true)
        {
            if (length == limit)
                return ParseString();
            char c = rest[length];
            if (c == '"')
                break;
            if (c == '\\')
                return ParseString();
            hash = (hash ^ c) * 16777619;
            length++;
        }
        ReadOnlySpan<char> name = rest[..length];
        _pos += length + 2;
        ref string? slot = ref SharedNames[hash % SharedNameSlots];
        string? shared = slot;
        if (shared is not null && name.SequenceEqual(shared))
            return shared;
        shared = new string(name);
        slot = shared;
        return shared;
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
        // The common cases, a plain integer and a short decimal, are read in the pass that finds the end of the word.
        ReadOnlySpan<char> rest = _text.AsSpan(_pos);
        bool negative = rest[0] == '-';
        int i = negative ? 1 : 0;
        long mantissa = 0;
        int digits = 0;
        int digitsBeforePoint = -1;
        while (i < rest.Length && digits < 18)
        {
            char c = rest[i];
            if ((uint)(c - '0') <= 9)
            {
                mantissa = mantissa * 10 + (c - '0');
                digits++;
            }
            else if (c == '.' && digitsBeforePoint < 0 && digits > 0)
            {
                digitsBeforePoint = digits;
            }
            else
            {
                break;
            }
            i++;
        }
        if (digits > 0 && (i == rest.Length || WordBreaks.Contains(rest[i])))
        {
            if (digitsBeforePoint < 0)
            {
                _pos += i;
                long value = negative ? -mantissa : mantissa;
                return value >= 0 && value < SmallIntegers.Length ? SmallIntegers[value] : value;
            }
            int fractionDigits = digits - digitsBeforePoint;
            // Below 2^53 the digits and the power of ten are exact doubles, and one division rounds as the
            // text's value is rounded: the result is the one double.Parse gives.
            if (fractionDigits > 0 && digits <= 15)
            {
                _pos += i;
                double value = mantissa / PowersOfTen[fractionDigits];
                return negative ? -value : value;
            }
        }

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

    /// <summary>Moves past <paramref name="literal"/> when it stands here as a whole word.</summary>
    private bool TryLiteral(string literal)
    {
        ReadOnlySpan<char> rest = _text.AsSpan(_pos);
        if (!rest.StartsWith(literal, StringComparison.Ordinal)) return false;
        if (rest.Length > literal.Length && !WordBreaks.Contains(rest[literal.Length])) return false;
        _pos += literal.Length;
        return true;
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

    // The scanning loops work on locals: the reader is a struct reached through a reference, and a field
    // written on every character would go to memory every time.
    private void SkipWhitespace()
    {
        string text = _text;
        int pos = _pos;
        while ((uint)pos < (uint)text.Length && IsWhitespace(text[pos]))
            pos++;
        _pos = pos;
    }

    private void SkipWhitespaceAndCommas()
    {
        string text = _text;
        int pos = _pos;
        while ((uint)pos < (uint)text.Length)
        {
            char c = text[pos];
            if (!IsWhitespace(c) && c != ',')
                break;
            pos++;
        }
        _pos = pos;
    }

    private static bool IsWhitespace(char c) => c <= ' ' && (c == ' ' || c == '\t' || c == '\n' || c == '\r');

    private FormatException Truncated(int start) =>
        new($"JSON parse error: the text ends inside the value that starts at position {start}.");

    /// <summary>The lists one thread's reads gather members and items on.</summary>
    private sealed class Scratch
    {
        public readonly List<KeyValuePair<string, object?>> Members = new(64);
        public readonly List<object?> Items = new(64);
    }

    private static object[] CreateSmallIntegers()
    {
        var values = new object[256];
        for (int i = 0; i < values.Length; i++)
            values[i] = (long)i;
        return values;
    }
}
