/*
 * Tests the stored settings against real files in a temporary folder. Each test gets its own
 * instance, and so its own host and folder; the constructor points the application there with an
 * empty cache, and Dispose undoes it. ResetCache stands in for a restart: whatever is read after
 * it has to come from the file. Logged errors are collected, so tests can check both that failures
 * are reported and that normal use stays quiet.
 */
using Engine.Hosting;

namespace Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velquar-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _errors = new();

    public PlayerPrefsTests()
    {
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        // The cache is static and outlives a test, so it is dropped before the path changes. Some
        // tests write into the folder directly, so it has to exist once the path is set.
        PlayerPrefs.ResetCache();
        Application.PersistentDataPath = _dir;
    }

    /// <summary>
    /// The host goes first, since quitting can still write settings. The folder is deleted last,
    /// when nothing will write to it again.
    /// </summary>
    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        _host.Dispose();
        PlayerPrefs.ResetCache();
        Directory.Delete(_dir, recursive: true);
    }

    private string SettingsPath => Path.Combine(_dir, PlayerPrefs.FileName);

    private void OnLog(LogEntry e)
    {
        if (e.Type == LogType.Error) _errors.Add(e);
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        PlayerPrefs.SetInt("Count", -42);
        PlayerPrefs.SetFloat("Ratio", 1f / 3f);
        PlayerPrefs.SetFloat("Odd", float.NegativeInfinity);
        PlayerPrefs.SetString("Name", "Señor \"x\"\n");
        PlayerPrefs.SetString("Gone", "soon");
        PlayerPrefs.DeleteKey("Gone");

        // There is no Save before this, so the setters themselves must have brought the values to
        // the file.
        PlayerPrefs.ResetCache();

        Assert.Equal(-42, PlayerPrefs.GetInt("Count"));
        Assert.Equal(1f / 3f, PlayerPrefs.GetFloat("Ratio"));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("Odd"));
        Assert.Equal("Señor \"x\"\n", PlayerPrefs.GetString("Name"));
        Assert.False(PlayerPrefs.HasKey("Gone"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default()
    {
        PlayerPrefs.SetInt("Int", 3);
        PlayerPrefs.SetFloat("Float", 2.5f);
        PlayerPrefs.SetString("Text", "7");

        // Types are strict: the int 3 is not widened to a float, and the text "7" further down is
        // not parsed. Each mismatch gives the caller's default, or 0 where none is passed.
        Assert.Equal(0f, PlayerPrefs.GetFloat("Int"));
        Assert.Equal("d", PlayerPrefs.GetString("Int", "d"));
        Assert.Equal(9, PlayerPrefs.GetInt("Float", 9));
        Assert.Equal(-1, PlayerPrefs.GetInt("Text", -1));
        Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));

        // Setting a key again replaces its type along with its value, so reading it as an int now
        // gives the default.
        PlayerPrefs.SetFloat("Int", 4f);
        Assert.Equal(4f, PlayerPrefs.GetFloat("Int"));
        Assert.Equal(0, PlayerPrefs.GetInt("Int"));
    }

    [Fact]
    public void DeleteAll_empties_the_file_too()
    {
        PlayerPrefs.SetInt("A", 1);
        PlayerPrefs.DeleteAll();
        PlayerPrefs.ResetCache();

        Assert.False(PlayerPrefs.HasKey("A"));
    }

    /// <summary>
    /// The cases cover broken syntax, a root that is no object, a value that does not match its
    /// stated type, an unknown type, an empty file, and escapes that leave a surrogate without its
    /// partner in a key or a value.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"A\":{\"type\":\"int\",\"value\":\"1\"}}")]
    [InlineData("{\"A\":{\"type\":\"bool\",\"value\":true}}")]
    [InlineData("")]
    [InlineData("{\"\\ud800\":{\"type\":\"int\",\"value\":1}}")]
    [InlineData("{\"A\":{\"type\":\"string\",\"value\":\"x\\udc00\"}}")]
    [InlineData("{\"A\":{\"type\":\"string\",\"value\":\"\\ud83d\\ud83d\"}}")]
    public void An_unreadable_file_is_set_aside_and_start_up_goes_on(string text)
    {
        File.WriteAllText(SettingsPath, text);

        // This first read loads the file, which reports the error and moves the file aside. The
        // calls after it work on empty settings and must not report again.
        Assert.Equal(8, PlayerPrefs.GetInt("A", 8));
        PlayerPrefs.SetInt("B", 2);
        Assert.Equal("d", PlayerPrefs.GetString("A", "d"));
        Assert.False(PlayerPrefs.HasKey("A"));

        string error = Assert.Single(_errors).Message;
        string aside = Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.StartsWith("Stored settings could not be read from " + SettingsPath, error);
        Assert.EndsWith("the file was kept as " + aside + ", and the game starts with empty settings.", error);
        // The kept file holds the same text, so the old settings can still be recovered by hand.
        Assert.Equal(text, File.ReadAllText(aside));
        PlayerPrefs.ResetCache();
        Assert.Equal(2, PlayerPrefs.GetInt("B"));
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        // A stale temporary file must neither block the write nor remain afterwards.
        File.WriteAllText(SettingsPath + ".tmp", "left over from a crash");
        PlayerPrefs.SetString("Language", "es-MX");
        PlayerPrefs.SetInt("Count", 1);
        PlayerPrefs.Save();

        Assert.Equal(new[] { SettingsPath }, Directory.GetFiles(_dir));
        Assert.Contains("\"es-MX\"", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_new_data_folder_is_read_afresh()
    {
        PlayerPrefs.SetInt("Where", 1);
        string other = _dir + "-other";
        try
        {
            Application.PersistentDataPath = other;
            // Changing the folder alone must drop the cached values; no ResetCache is called here.
            Assert.False(PlayerPrefs.HasKey("Where"));
            PlayerPrefs.SetInt("Where", 2);

            Application.PersistentDataPath = _dir;
            Assert.Equal(1, PlayerPrefs.GetInt("Where"));
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void A_failed_write_is_retried_when_the_game_quits()
    {
        PlayerPrefs.SetInt("Before", 1);
        // A directory in place of the temporary file makes the write fail.
        Directory.CreateDirectory(SettingsPath + ".tmp");
        PlayerPrefs.SetInt("Kept", 5);
        Assert.NotEmpty(_errors);

        // With the obstacle gone, disposing the host plays the part of quitting, and the value
        // that failed to save is written then. Dispose calls it once more, so a second disposal
        // has to be harmless.
        Directory.Delete(SettingsPath + ".tmp");
        _host.Dispose();

        PlayerPrefs.ResetCache();
        Assert.Equal(5, PlayerPrefs.GetInt("Kept"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_reads()
    {
        // The encoding is created with true, which puts the byte order mark at the start of the
        // file.
        File.WriteAllText(SettingsPath, "{\"Language\":{\"type\":\"string\",\"value\":\"es-MX\"}}", new System.Text.UTF8Encoding(true));

        Assert.Equal("es-MX", PlayerPrefs.GetString("Language"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_file_larger_than_the_cap_is_set_aside_unread()
    {
        PlayerPrefs.SetString("Language", "es-MX");
        PlayerPrefs.ResetCache();
        // The value alone fills the cap, so the JSON around it pushes the file over.
        string text = "{\"Big\":{\"type\":\"string\",\"value\":\"" + new string('x', PlayerPrefs.MaxFileBytes) + "\"}}";
        File.WriteAllText(SettingsPath, text);

        Assert.False(PlayerPrefs.HasKey("Big"));
        PlayerPrefs.SetInt("After", 1);

        Assert.Contains(_errors, e => e.Message.Contains("could not be read", StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".corrupt-*"));
        // The text is plain ASCII, one byte per character, so equal lengths show that the file was
        // kept whole.
        Assert.Equal(text.Length, new FileInfo(aside).Length);
        PlayerPrefs.ResetCache();
        Assert.Equal(1, PlayerPrefs.GetInt("After"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_change_that_would_outgrow_the_cap_is_refused_and_loses_nothing(int margin)
    {
        PlayerPrefs.SetString("Language", "es-MX");
        PlayerPrefs.SetString("Big", "small");
        // With margin 0 the text alone equals the cap, and with margin 1 it is one byte below. The
        // quotes and the other entries take both over, so the limit must count the whole file and
        // not just the value.
        string tooBig = new('x', PlayerPrefs.MaxFileBytes - margin);

        PlayerPrefs.SetString("Big", tooBig);
        PlayerPrefs.SetString(tooBig, "key too long");
        // One error for the oversized value and one for the oversized key. Big keeps its earlier
        // value.
        Assert.Equal(2, _errors.Count);
        Assert.Equal("small", PlayerPrefs.GetString("Big"));
        Assert.False(PlayerPrefs.HasKey(tooBig));

        PlayerPrefs.SetInt("Later", 3);
        PlayerPrefs.Save();

        Assert.Equal(new[] { SettingsPath }, Directory.GetFiles(_dir));
        PlayerPrefs.ResetCache();
        Assert.Equal("es-MX", PlayerPrefs.GetString("Language"));
        Assert.Equal("small", PlayerPrefs.GetString("Big"));
        Assert.Equal(3, PlayerPrefs.GetInt("Later"));
        // Still two: the refused changes were dropped, so later saves neither retry them nor fail
        // because of them.
        Assert.Equal(2, _errors.Count);
    }
}
