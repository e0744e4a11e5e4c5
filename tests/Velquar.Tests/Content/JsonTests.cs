/*
 * Pins down how Json writes text, reads it and converts fields through its getters. The two value
 * tables send one value at a time through a field named "v", while the other tests cover lenient
 * input, comment removal, malformed text, conversions and round trips. The constructor sets a
 * German culture before the test body runs and Dispose restores the old one, so a number written
 * or parsed with a decimal comma breaks an expectation. xUnit creates a new instance for each test
 * case, so the saved culture belongs to one case.
 */
using System.Globalization;
using Kovarin.Service.AssetService;

namespace Velquar.Tests.Content;

// Every test runs under a culture with a decimal comma, so any culture-dependent number text shows up.
public sealed class JsonTests : IDisposable
{
    /// <summary>
    /// PlayerQuit is 0, so a writer that put out the number instead of the member's name would give
    /// 0 and fail its row in WrittenValues.
    /// </summary>
    private enum ConnectionState { None = -1, PlayerQuit = 0 }

    /// <summary>
    /// Field initializers run before the constructor body, so this captures the culture as it was
    /// before the switch to German.
    /// </summary>
    private readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;

    public JsonTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _savedCulture;

    [Fact]
    public void Serialized_WritesFieldsInInsertionOrderWithoutWhitespace()
    {
        var json = new Json();
        json["AppState"] = 7;
        json["TransitionStyle"] = 1;
        json["Id"] = -5;
        // Setting an existing name must not move it to the end: AppState stays in front of
        // TransitionStyle in the expected text.
        json["AppState"] = 7; // replacing keeps the place

        Assert.Equal("{\"AppState\":7,\"TransitionStyle\":1,\"Id\":-5}", json.serialized);
        Assert.Equal("{}", new Json().serialized);

        var read = new Json(json.serialized);
        Assert.Equal((7, 1, -5), (read.ToInt("AppState"), read.ToInt("TransitionStyle"), read.ToInt("Id")));
        // The field was set as an int but comes back as a long, the type the reader gives to whole
        // numbers. Code that casts the raw value must expect that; ToInt converts it.
        Assert.IsType<long>(read["Id"]);
    }

    public static TheoryData<object?, string> WrittenValues => new()
    {
        { 0.00001f, "1E-05" },
        { 12345678f, "1.234568E+07" },
        { 3.0f, "3" },
        { -1.25f, "-1.25" },
        { 1.0 / 3.0, "0.333333333333333" },
        { 1234.5, "1234.5" },
        { 1e15, "1E+15" },
        { 2.5m, "2.5" },
        { long.MinValue, "-9223372036854775808" },
        { (byte)255, "255" },
        { ulong.MaxValue, "18446744073709551615" },
        { true, "true" },
        { null, "null" },
        { 'q', "\"q\"" },
        { ConnectionState.PlayerQuit, "\"PlayerQuit\"" },
        { "tab\t quote\" slash/ e\u00e9", "\"tab\\t quote\\\" slash/ e\\u00e9\"" },
        { "\\ \b\f\n\r\v\u007f", "\"\\\\ \\b\\f\\n\\r\\u000b\\u007f\"" },
        { "\U0001F600", "\"\\ud83d\\ude00\"" },
        { new List<int> { 1, 2 }, "[1,2]" },
        { new int[0], "[]" },
        { new Dictionary<string, object?> { ["k"] = 1.5f, ["n"] = null }, "{\"k\":1.5,\"n\":null}" },
    };

    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void Serialized_WritesEachKindOfValue(object? value, string expected)
    {
        var json = new Json();
        json["v"] = value;
        Assert.Equal("{\"v\":" + expected + "}", json.serialized);
    }

    /// <summary>
    /// A number with a point or an exponent reads as a double, otherwise as a long. One that can't
    /// be parsed gives zero of the kind its form suggests: "12abc" and the twenty-digit number, too
    /// big for a long, give 0L, while "1.2.3" gives 0.0. An unknown word becomes null, and an
    /// unknown escape such as \q is dropped with its letter.
    /// </summary>
    public static TheoryData<string, object?> ReadValues => new()
    {
        { "15", 15L },
        { "-7", -7L },
        { "9223372036854775807", long.MaxValue },
        { "1.5", 1.5 },
        { "-0.25", -0.25 },
        { "1.5e3", 1500.0 },
        { "1.5E-2", 0.015 },
        // Exponent forms are doubles, so a float written as 1E-05 survives the round trip.
        { "1e5", 100000.0 },
        { "1E-05", 0.00001 },
        { "12abc", 0L },
        { "-", 0L },
        { "1.2.3", 0.0 },
        { "99999999999999999999", 0L },
        { "true", true },
        { "false", false },
        { "null", null },
        { "foo", null },
        { "\"a\\\"b\\\\c\\/d\"", "a\"b\\c/d" },
        { "\"\\b\\f\\n\\r\\t\"", "\b\f\n\r\t" },
        { "\"\\u00E9\\u00e9\\ud83d\\ude00\"", "\u00e9\u00e9\U0001F600" },
        { "\"a\\qb\"", "ab" },
        { "\"raw\ttab\"", "raw\ttab" },
    };

    [Theory]
    [MemberData(nameof(ReadValues))]
    public void Constructor_ReadsEachKindOfValue(string text, object? expected)
    {
        // The second field shows that the reader stopped at the right place: had an odd value
        // swallowed too much or too little, "after" would not read as 1.
        var json = new Json("{\"v\":" + text + ",\"after\":1}");
        Assert.Equal(expected, json["v"]);
        Assert.Equal(1, json.ToInt("after"));
    }

    /// <summary>
    /// A repeated name keeps its first place but takes the last value, and stray commas are
    /// skipped. The damage done by an error depends on where it sits: an unknown word as a field's
    /// value makes that field null, inside a list it makes the whole list null, and a missing colon
    /// makes the enclosing object null. At the top level that leaves no fields, even those already
    /// read, as in {"a":1,"b" 2}. A root that isn't an object also gives no fields.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"b\":2,\"a\":3}", "{\"a\":3,\"b\":2}")]
    [InlineData(" \r\n\t{ ,\"a\" : 1 ,, \"b\":[,1,,2,] ,}", "{\"a\":1,\"b\":[1,2]}")]
    [InlineData("{\"a\":foo,\"b\":2}", "{\"a\":null,\"b\":2}")]
    [InlineData("{\"a\":[1,foo,3],\"b\":2}", "{\"a\":null,\"b\":2}")]
    [InlineData("{\"a\":{\"x\" 1,\"y\":[{}]},\"b\":2}", "{\"a\":null,\"b\":2}")]
    [InlineData("{\"a\" 1}", "{}")]
    [InlineData("{\"a\":1,\"b\" 2}", "{}")]
    [InlineData("{\"a\":1} trailing {", "{\"a\":1}")]
    [InlineData("[1,2]", "{}")]
    [InlineData("\"text\"", "{}")]
    [InlineData("42", "{}")]
    [InlineData("null", "{}")]
    public void Constructor_ToleratesTheLenientForms(string text, string expected)
    {
        Assert.Equal(expected, new Json(text).serialized);
    }

    /// <summary>
    /// A comment runs to the end of its line. In the last row the escaped quotes must not count as
    /// the end of the string, or the //hi behind them would be cut as a comment.
    /// </summary>
    [Theory]
    [InlineData("// header\n{\"a\":1, // the a\r\n\"b\":2}", "{\"a\":1,\"b\":2}")]
    [InlineData("{\"url\":\"http://example.org/x\"}", "{\"url\":\"http://example.org/x\"}")]
    // Comments are only cut outside strings: a peer's name may well contain a double slash.
    [InlineData("{\"name\":\"a//b\",\"id\":3}", "{\"name\":\"a//b\",\"id\":3}")]
    [InlineData("{\"q\":\"say \\\"//hi\\\"\"} // end", "{\"q\":\"say \\\"//hi\\\"\"}")]
    public void Constructor_RemovesCommentsOutsideStrings(string text, string expected)
    {
        Assert.Equal(expected, new Json(text).serialized);
    }

    /// <summary>
    /// Unlike the constructor, the setter starts from an object that already has fields. Text that
    /// yields no object, such as a list, null or text with a comment, leaves those fields as they
    /// were; only a readable object replaces them.
    /// </summary>
    [Fact]
    public void Serialized_SetReadsWithoutRemovingComments()
    {
        var json = new Json("{\"old\":1}");
        json.serialized = "[1]";
        Assert.Equal("{\"old\":1}", json.serialized);
        json.serialized = null!;
        Assert.Equal("{\"old\":1}", json.serialized);
        json.serialized = "{\"u\":\"x//y\"}";
        Assert.Equal("{\"u\":\"x//y\"}", json.serialized);
        json.serialized = "{// c\n\"a\":1}"; // unreadable without comment removal
        Assert.Equal("{\"u\":\"x//y\"}", json.serialized);
        Assert.Empty(new Json((string?)null).fields);
    }

    public static TheoryData<string> MalformedTexts => new()
    {
        "",
        " \r\n\t",
        "{",
        "{\"a\":1",
        "{\"a\":1,",
        "{\"a\":",
        "{\"a\"",
        "{\"a",
        "{\"a\":\"unterminated",
        "{\"a\":\"ends in escape\\",
        "[1,2",
        "{\"a\":[1,{\"b\":2}",
        "{\"a\" 1",
        "{\"a\":\"\\u12\"}",
        "{\"a\":\"\\u12G4\"}",
        "{\"a\":\"\\u",
        new string('[', 100_000),
        string.Concat(Enumerable.Repeat("{\"a\":", 100_000)),
    };

    [Theory]
    [MemberData(nameof(MalformedTexts))]
    public void Constructor_FailsOnMalformedText(string text)
    {
        // Assert.Throws accepts the exact type only, so an IndexOutOfRangeException or a subclass
        // of FormatException would fail here.
        var error = Assert.Throws<FormatException>(() => new Json(text));
        Assert.StartsWith("JSON parse error", error.Message);
    }

    [Fact]
    public void Getters_ConvertAndFallBackForMissingFields()
    {
        var json = new Json("{\"t\":true,\"f\":false,\"s\":\"12\",\"d\":2.5,\"e\":3.5,\"n\":null,\"neg\":-2.5,"
            + "\"fs\":\"1.5\",\"bs\":\" TRUE \",\"big\":3000000000,\"o\":{},\"l\":[1]}");

        Assert.Equal(("True", "False", "12", "2.5", ""), (json.ToString("t"), json.ToString("f"), json.ToString("s"), json.ToString("d"), json.ToString("n")));
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2. A true
        // counts as 1 and a null as 0.
        Assert.Equal((12, 2, 4, -2, 1, 0), (json.ToInt("s"), json.ToInt("d"), json.ToInt("e"), json.ToInt("neg"), json.ToInt("t"), json.ToInt("n")));
        Assert.Equal((1.5f, 2.5f, 1f), (json.ToFloat("fs"), json.ToFloat("d"), json.ToFloat("t")));
        Assert.Equal((true, true, false, true), (json.ToBoolean("bs"), json.ToBoolean("d"), json.ToBoolean("n"), json.ToBoolean("t")));
        Assert.Equal(("", 0, 0f, false), (json.ToString("missing"), json.ToInt("missing"), json.ToFloat("missing"), json.ToBoolean("missing")));
        Assert.Equal(("{}", "[1]"), (json.ToString("o"), json.ToString("l")));
    }

    [Fact]
    public void Getters_RaiseConversionErrors()
    {
        var json = new Json("{\"big\":3000000000,\"s\":\"x\",\"comma\":\"1,5\",\"o\":{},\"l\":[1],\"b\":\"yes\"}");

        // 3000000000 fits the long it is read into but exceeds int.MaxValue, 2147483647, so the
        // conversion throws instead of wrapping round.
        Assert.Throws<OverflowException>(() => json.ToInt("big"));
        Assert.Throws<FormatException>(() => json.ToInt("s"));
        // German rules would read "1,5" as 1.5, and invariant rules that allow group separators
        // would read it as 15. Expecting an error rules out both.
        Assert.Throws<FormatException>(() => json.ToFloat("comma"));
        Assert.Throws<FormatException>(() => json.ToBoolean("b"));
        Assert.Throws<InvalidCastException>(() => json.ToInt("o"));
        Assert.Throws<InvalidCastException>(() => json.ToFloat("l"));
        Assert.Throws<InvalidCastException>(() => json.ToJson("s"));
        // The count is still six, so failed conversions neither add nor remove fields.
        Assert.Equal(6, json.fields.Count);
    }

    [Fact]
    public void ToJson_AddsAnEmptyObjectForAMissingName()
    {
        var json = new Json("{\"a\":{\"x\":1},\"n\":null}");

        Assert.Equal(1, json.ToJson("a")!.ToInt("x"));
        Assert.Null(json.ToJson("n"));
        // The object returned for a missing name is already stored in its parent, so writing to it
        // shows up in the parent's text. A field that exists with null stays null and is not
        // replaced.
        json.ToJson("added")!["y"] = 2;
        Assert.Equal("{\"a\":{\"x\":1},\"n\":null,\"added\":{\"y\":2}}", json.serialized);
    }

    [Fact]
    public void ToArray_ConvertsEachElementByType()
    {
        // Elements convert by the same rules as the single getters, so 2.5 becomes 2 as an int. A
        // field that is no list, a missing field and an unsupported element type give an empty
        // array, but asking for Json where the elements are plain values throws.
        var json = new Json("{\"l\":[1,2.5,\"3\",true],\"objs\":[{\"a\":1},null],\"n\":5}");

        Assert.Equal(["1", "2.5", "3", "True"], json.ToArray<string>("l"));
        Assert.Equal([1, 2, 3, 1], json.ToArray<int>("l"));
        Assert.Equal([1f, 2.5f, 3f, 1f], json.ToArray<float>("l"));
        Assert.Equal(1, json.ToArray<Json>("objs")[0].ToInt("a"));
        Assert.Empty(json.ToArray<int>("n"));
        Assert.Empty(json.ToArray<int>("missing"));
        Assert.Empty(json.ToArray<DateTime>("l"));
        Assert.Throws<InvalidCastException>(() => json.ToArray<Json>("l"));
    }

    [Fact]
    public void ImplicitMap_HoldsEveryFieldAsText()
    {
        Dictionary<string, string> map = new Json("{\"language-code\":\"es-MX\",\"n\":1.5,\"b\":false}");
        Assert.Equal(["language-code", "n", "b"], map.Keys);
        Assert.Equal(["es-MX", "1.5", "False"], map.Values);
    }

    [Fact]
    public void RoundTrip_KeepsNestedValuesAndText()
    {
        var inner = new Json();
        inner["texts"] = new List<object?> { "\u00bfListo para correr?", "\U0001F3C1", "", "\u0001" };
        // These doubles need no more than fifteen digits, so they survive exactly; 1.0 / 3.0 would
        // come back changed.
        inner["nums"] = new List<object?> { 0L, -1L, long.MaxValue, 0.1, -2.5e-7, 1e300 };
        var json = new Json();
        json["inner"] = inner;
        json["flag"] = false;
        json["none"] = null;

        string text = json.serialized;
        Assert.Equal(text, new Json(text).serialized);
        var back = new Json(text).ToJson("inner")!;
        Assert.Equal(inner.ToArray<string>("texts"), back.ToArray<string>("texts"));
        Assert.Equal(new List<object?> { 0L, -1L, long.MaxValue, 0.1, -2.5e-7, 1e300 }, (List<object?>)back["nums"]!);
    }

    [Fact]
    public void Serialized_RefusesAValueThatContainsItself()
    {
        var json = new Json();
        // Storing the object in itself is accepted; the error comes when the getter walks the
        // values to write them.
        json["self"] = json;
        Assert.Throws<InvalidOperationException>(() => json.serialized);
    }

    /// <summary>
    /// JSON has no number form for infinity or NaN, so the value goes out as a string and ToFloat
    /// parses its name again. Assert.Equal treats NaN as equal to NaN, which the == operator does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    [InlineData(float.NaN, "\"NaN\"")]
    public void Serialized_WritesNonFiniteNumbersAsStringsThatReadBackToTheSameValue(float value, string expected)
    {
        var json = new Json();
        json["f"] = value;
        json["d"] = (double)value;
        json["list"] = new List<object?> { value };
        string text = json.serialized;
        Assert.Equal("{\"f\":" + expected + ",\"d\":" + expected + ",\"list\":[" + expected + "]}", text);

        // Any JSON reader takes the text; a reader that knows the named values gets the numbers back.
        var options = new System.Text.Json.JsonSerializerOptions { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
        Assert.Equal(value, System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, float>>("{\"f\":" + expected + "}", options)!["f"]);
        var back = new Json(text);
        Assert.Equal(value, back.ToFloat("f"));
        Assert.Equal(value, back.ToFloat("d"));
        Assert.Equal(value, back.ToArray<float>("list")[0]);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), back.ToString("f"));
    }
}
