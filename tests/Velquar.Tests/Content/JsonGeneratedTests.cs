/*
 * Feeds random text and random values to Json and checks rules that must hold whatever comes up.
 * Soup makes text that may or may not be JSON, and ValueOf builds nested values from Scalar. Both
 * tests lead to ReadsBackTheSame, which has System.Text.Json check the written text and then
 * compares two further rounds of reading and writing.
 */
using System.Text.Json;
using CsCheck;
using Kovarin.Service.AssetService;

namespace Velquar.Tests.Content;

[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public class JsonGeneratedTests
{
    // Pieces of JSON-like text: structure, strings with and without escapes, words, numbers, comments, noise.
    private static readonly Gen<string> Piece = Gen.OneOf(
        "{", "}", "[", "]", ",", ":", " ", "\n", "\"", "\"k\"", "\"a\\\"b\"", "\"\\u00e9\"", "\"\\u12\"", "\"\\ud800\"", "\\",
        "true", "false", "null", "fals", "nul", "-", "0", "12", "-7", "1.5", "1.5e3", "1E-05", "99999999999999999999", "1.2.3",
        "NaN", "Infinity", "-Infinity", "\"Infinity\"", "//", "// note\n", "http://x", "\"a//b\"", "\u00e9", "\0");

    /// <summary>
    /// Of 7 shares, 4 are joined pieces, one is free text, and two are balanced nests up to 200
    /// deep, which strain recursive reading.
    /// </summary>
    private static readonly Gen<string> Soup = Gen.Frequency(
        (4, Piece.Array[0, 40].Select(string.Concat)),
        (1, Gen.String[0, 60]),
        (1, Gen.Int[0, 200].Select(n => new string('[', n) + "1" + new string(']', n))),
        (1, Gen.Int[0, 200].Select(n => string.Concat(Enumerable.Repeat("{\"a\":", n)) + "1" + new string('}', n))));

    /// <summary>
    /// JSON has no number for NaN or the infinities, so these check that Json still writes text a
    /// standard reader takes.
    /// </summary>
    private static readonly Gen<object?> Scalar = Gen.Frequency(
        (1, Gen.Const<object?>(() => null)),
        (2, Gen.Long.Select(v => (object?)v)),
        (1, Gen.Int.Select(v => (object?)v)),
        (2, Gen.Double.Select(v => (object?)v)),
        (2, Gen.Float.Select(v => (object?)v)),
        (1, Gen.OneOf<object?>(float.NaN, float.PositiveInfinity, float.NegativeInfinity, double.NaN, double.NegativeInfinity, -0.0, 1e-7f)),
        (1, Gen.Bool.Select(v => (object?)v)),
        (3, Gen.String[0, 12].Select(v => (object?)v)));

    /// <summary>
    /// ValueOf reads Scalar while this field is being set, and static fields are set in textual
    /// order, so this must stay below Scalar.
    /// </summary>
    private static readonly Gen<object?> Value = ValueOf(3);

    [Fact]
    public void Any_text_reads_or_fails_with_a_format_error_and_what_it_reads_writes_valid_json_that_reads_back_the_same()
    {
        GeneratedInputs.Check(Soup, text =>
        {
            Json json;
            // FormatException is the one accepted refusal; another exception type fails the test.
            try
            {
                json = new Json(text);
            }
            catch (FormatException)
            {
                return;
            }
            ReadsBackTheSame(json.serialized);
            foreach (string name in json.fields.Keys.ToArray())
            {
                try
                {
                    // The results are dropped because only the kind of exception matters. A getter
                    // that refuses skips the remaining ones for that field.
                    _ = json.ToString(name);
                    _ = json.ToInt(name);
                    _ = json.ToFloat(name);
                    _ = json.ToBoolean(name);
                }
                catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
                {
                    // The getters' documented refusals.
                }
            }
        }, print: Printable);
    }

    [Fact]
    public void Any_value_is_written_as_valid_json_that_reads_back_the_same()
    {
        GeneratedInputs.Check(Value, value =>
        {
            var json = new Json();
            json["v"] = value;
            ReadsBackTheSame(json.serialized);
        });
    }

    /// <summary>
    /// A standard reader takes the text; reading it with Json and writing it again gives a text that is stable from
    /// then on (the first read may only narrow: "-0" reads as the integer 0, a float as its double).
    /// </summary>
    private static void ReadsBackTheSame(string written)
    {
        using (JsonDocument.Parse(written)) { }
        string once = new Json(written).serialized;
        Assert.Equal(once, new Json(once).serialized);
    }

    /// <summary>
    /// Each level picks a scalar, or a list or object of at most four items from one level down.
    /// Depth 0 ends the recursion, so ValueOf(3) nests at most three containers.
    /// </summary>
    private static Gen<object?> ValueOf(int depth) => depth == 0
        ? Scalar
        : Gen.Frequency(
            (4, Scalar),
            (1, ValueOf(depth - 1).List[0, 4].Select(list => (object?)list)),
            (1, Gen.Select(Gen.String[0, 6], ValueOf(depth - 1)).Array[0, 4].Select(fields =>
            {
                var json = new Json();
                foreach (var (name, value) in fields) json[name] = value;
                return (object?)json;
            })));

    /// <summary>
    /// Quoting the input as JSON keeps control characters such as NUL visible in a failure report.
    /// </summary>
    private static string Printable(string text) => JsonSerializer.Serialize(text);
}
