/*
 * Tests the reading and writing of settings with generated input. The same damaged or random bytes
 * go straight to SettingsFile.Parse and, as a file on disk, to PlayerPrefs, while undamaged
 * dictionaries make a round trip through Encode and Parse. The persistent path and PlayerPrefs are
 * static state, so the constructor points the path at a directory unique to the instance and the
 * cache is reset both before and after a test.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Hosting;

namespace Engine.Tests.Storage;

[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public sealed class SettingsGeneratedTests : IDisposable
{
    /// <summary>
    /// The second generator picks characters one by one, so the halves of a surrogate pair can land
    /// apart and give text that UTF-8 can't hold.
    /// </summary>
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.String,
        Gen.String["ab\"\\/\n\t\0ñ€\ud83d\ude00\ud800\udc00"],
        Gen.Const(""));

    private static readonly Gen<object> Value = Gen.OneOf(
        Gen.Int.Select(i => (object)i),
        Gen.Float.Select(f => (object)f),
        Gen.OneOf(Gen.Const(float.NaN), Gen.Const(float.PositiveInfinity), Gen.Const(float.NegativeInfinity)).Select(f => (object)f),
        Text.Select(s => (object)s));

    // Keys are whole text: two keys with different unpaired surrogates would both be written as the replacement character.
    private static readonly Gen<Dictionary<string, object>> Settings =
        Gen.Select(Text.Select(Replaced), Value).Array[0, 8].Select(pairs =>
        {
            var d = new Dictionary<string, object>(StringComparer.Ordinal);
            // The indexer lets a later duplicate key replace an earlier one, where Add would
            // throw; two pairs with an empty key leave one entry.
            foreach (var (k, v) in pairs) d[k] = v;
            return d;
        });

    // Pieces a settings text is made of, and pieces that break it, for texts close to a real file.
    private static readonly Gen<string> Token = Gen.OneOf(
        Gen.Const("{"), Gen.Const("}"), Gen.Const("["), Gen.Const("]"), Gen.Const(":"), Gen.Const(","),
        Gen.Const("\"type\""), Gen.Const("\"value\""), Gen.Const("\"int\""), Gen.Const("\"float\""), Gen.Const("\"string\""),
        Gen.Const("\"\\ud800\""), Gen.Const("\"\\udc00x\""), Gen.Const("\"\\ud83d\\ude00\""), Gen.Const("\"\\u0000\""),
        Gen.Const("\"NaN\""), Gen.Const("\"Infinity\""), Gen.Const("1e39"), Gen.Const("-0"), Gen.Const("2147483648"),
        Gen.Const("0.1"), Gen.Const("true"), Gen.Const("null"), Gen.Const("\"\\"), Gen.Const("/*"), Gen.Const(" "),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.String.Select(s => "\"" + s + "\""));

    /// <summary>
    /// The weights make three in eight inputs a written file with one to six edits, three in eight
    /// loose tokens, and one in eight each raw bytes and nested brackets. The nesting reaches 300
    /// levels, past the System.Text.Json default limit of 64.
    /// </summary>
    private static readonly Gen<byte[]> FileBytes = Gen.Frequency(
        (3, Gen.Select(Settings, Gen.Select(Gen.Int[0, 3], Gen.Int, Gen.Byte).Array[1, 6]).Select(p => Mutate(Encode(p.Item1), p.Item2))),
        (3, Token.Array[0, 40].Select(t => Encoding.UTF8.GetBytes(string.Concat(t)))),
        (1, Gen.Byte.Array[0, 200]),
        (1, Gen.Int[1, 300].Select(n => Encoding.UTF8.GetBytes(new string('[', n) + new string(']', n)))));

    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velquar-prefs-gen-" + Guid.NewGuid().ToString("N"));

    public SettingsGeneratedTests()
    {
        Debug.ConsoleEnabled = false;
        PlayerPrefs.ResetCache();
        Application.PersistentDataPath = _dir;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        Debug.ConsoleEnabled = true;
        _host.Dispose();
        PlayerPrefs.ResetCache();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Any_text_reads_as_settings_or_as_a_format_error()
    {
        GeneratedInputs.Check(FileBytes, bytes =>
        {
            try
            {
                // The result is dropped: returning or throwing either listed exception type
                // passes, and another exception escapes and fails the property.
                SettingsFile.Parse(bytes);
            }
            catch (Exception e) when (e is FormatException or JsonException)
            {
            }
        }, print: Show);
    }

    [Fact]
    public void Written_settings_read_back_the_same()
    {
        GeneratedInputs.Check(Settings, settings =>
        {
            var read = SettingsFile.Parse(Encode(settings));
            // The loop below looks up just the expected keys, so the count is what catches an
            // extra one.
            Assert.Equal(settings.Count, read.Count);
            foreach (var (key, value) in settings)
            {
                // The file holds text, so an unpaired surrogate comes back as the replacement character.
                object expected = value is string s ? Replaced(s) : value;
                Assert.Equal(expected, read[key]);
            }
        });
    }

    [Fact]
    public void Any_settings_file_leaves_the_settings_usable()
    {
        string path = Path.Combine(_dir, PlayerPrefs.FileName);
        GeneratedInputs.Check(FileBytes, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            PlayerPrefs.ResetCache();

            _ = PlayerPrefs.HasKey("Language");
            _ = PlayerPrefs.GetString("Language");
            // The length gives a value that varies with the input. No save call comes before the
            // reset, so SetInt alone has to make the value last.
            PlayerPrefs.SetInt("Probe", bytes.Length);
            PlayerPrefs.ResetCache();
            Assert.Equal(bytes.Length, PlayerPrefs.GetInt("Probe"));

            // Iterations share one directory, so files set aside for one input are removed before
            // the next.
            foreach (string aside in Directory.GetFiles(_dir, PlayerPrefs.FileName + ".corrupt-*")) File.Delete(aside);
        }, print: Show);
    }

    private static byte[] Encode(Dictionary<string, object> settings)
    {
        var stream = new MemoryStream();
        SettingsFile.Write(stream, settings);
        return stream.ToArray();
    }

    private static byte[] Mutate(byte[] bytes, (int Kind, int Where, byte With)[] edits)
    {
        var list = new List<byte>(bytes);
        foreach (var (kind, where, with) in edits)
        {
            // The uint casts keep the remainder in range for a negative position: with 10 bytes,
            // 13 gives 3 and -1 gives 5. An empty list gives 0, where inserting and truncating
            // still work; overwriting and removing are guarded by the count.
            int at = list.Count == 0 ? 0 : (int)((uint)where % (uint)list.Count);
            switch (kind)
            {
                case 0 when list.Count > 0: list[at] = with; break;
                case 1: list.Insert(at, with); break;
                case 2 when list.Count > 0: list.RemoveAt(at); break;
                case 3: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return list.ToArray();
    }

    private static string Replaced(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Decoding loses invalid bytes to the replacement character, so the hex is the exact record of
    /// a failing input.
    /// </summary>
    private static string Show(byte[] bytes) => Convert.ToHexString(bytes) + " (" + Encoding.UTF8.GetString(bytes) + ")";
}
