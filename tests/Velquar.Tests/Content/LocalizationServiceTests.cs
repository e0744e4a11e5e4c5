/*
 * Checks how LocalizationService picks a language table, resolves a key to text, loads language
 * files and works with the static Language class. A test first builds a LocalizationRig, whose
 * constructor resets Language, and only then sets Language.Current; the other order would lose the
 * setting. Tables come either from direct Add calls or from JSON texts that LoadLanguages runs
 * through the loading coroutine. Results are judged by the returned text, by the value left in
 * Language.Current and by the messages in the rig's log. Disposing the rig resets Language again,
 * so the language does not leak into the next test.
 */
using Engine;
using Kovarin;
using Kovarin.Service;
using Kovarin.Native;
using Platform.Java;
using Platform.Native;

namespace Velquar.Tests.Content;

public class LocalizationServiceTests
{
    /// <summary>
    /// Builds one table per code without loading files. The single entry maps "language-code" to
    /// the code itself, so looking that key up tells which table answered.
    /// </summary>
    private static LocalizationRig WithTables(params string[] codes)
    {
        var rig = new LocalizationRig();
        foreach (string code in codes) rig.Service.Add(code, "language-code", code);
        return rig;
    }

    /// <summary>
    /// With en-US and es-MX present, es-AR goes to es-MX because both begin with "es". The
    /// one-letter "e" is too short to match, although both codes start with it, and goes to the
    /// default like fr-FR.
    /// </summary>
    [Theory]
    [InlineData("es-AR", "es-MX", "Updated Language from [es-AR] to [es-MX]")]
    [InlineData("fr-FR", "en-US", "[fr-FR] Language Dictionary not found, switching language to Default [en-US]")]
    [InlineData("e", "en-US", "[e] Language Dictionary not found, switching language to Default [en-US]")]
    [InlineData("es-MX", "es-MX", null)]
    public void A_missing_language_falls_back_to_one_sharing_its_first_letters_then_to_the_default(string current, string chosen, string? logged)
    {
        using var rig = WithTables("en-US", "es-MX");
        Language.Current = current;

        Assert.Equal(chosen, rig.Service.Get("language-code"));
        // The first lookup already moved Language.Current to the chosen code, so this one must
        // find its table directly; a second log line would break the single-line comparison below.
        Assert.Equal(chosen, rig.Service.Get("language-code"));

        Assert.Equal(chosen, Language.Current);
        var lines = rig.Log.Entries.Where(e => e.Type is LogType.Log or LogType.Warning).Select(e => e.Message).Where(m => m.Contains("Language"));
        if (logged is null) Assert.Empty(lines);
        else Assert.Equal([logged], lines);
    }

    /// <summary>
    /// The two cases are one table that fr-FR cannot fall back to, and no tables at all.
    /// </summary>
    [Theory]
    [InlineData("es-MX")]
    [InlineData()]
    public void Without_the_default_language_a_lookup_fails(params string[] codes)
    {
        using var rig = WithTables(codes);
        Language.Current = "fr-FR";

        var e = Assert.Throws<KeyNotFoundException>(() => rig.Service.Get("anything"));

        Assert.Equal("Default language not present in dictionary", e.Message);
        // The number of codes doubles as the expected number of warnings: one when a table exists
        // but does not fit, none when there are no tables.
        Assert.Equal(codes.Length, rig.Log.Messages(LogType.Warning).Count(m => m.Contains("Language Dictionary not found")));
    }

    /// <summary>
    /// A value that is itself a key is followed: "a" gives "b", then "Go", which is no key and so
    /// is the result. Names between two # signs are resolved the same way, so "#who#" passes
    /// through "player" to "Ana". A lone # stays, and so does a pair with a line break between its
    /// signs.
    /// </summary>
    [Theory]
    [InlineData("a", "Go")]
    [InlineData("Go", "Go")]
    [InlineData("no such key", "no such key")]
    [InlineData("greet", "Hello Ana")]
    [InlineData("price", "50 # off")]
    [InlineData("two", "Ana and Go and Ana")]
    [InlineData("multi", "#line\nbreak#")]
    public void Redirections_are_followed_and_references_filled_in(string input, string expected)
    {
        using var rig = WithTables("en-US");
        Language.Current = "en-US";
        foreach (var (key, value) in new[]
                 {
                     ("a", "b"), ("b", "Go"), ("greet", "Hello #who#"), ("who", "player"), ("player", "Ana"),
                     ("price", "50 # off"), ("two", "#player# and #a# and #who#"), ("multi", "#line\nbreak#"),
                 })
            rig.Service.Add("en-US", key, value);

        Assert.Equal(expected, rig.Service.Get(input));
        Assert.Empty(rig.Log.Messages(LogType.Error));
    }

    [Fact]
    public void A_reference_to_no_key_leaves_the_bare_name_and_is_reported()
    {
        using var rig = WithTables("en-US");
        Language.Current = "en-US";
        rig.Service.Add("en-US", "shout", "Go #nobody#!");

        // The # signs are dropped even though the name resolves to nothing, so the player sees
        // "nobody" rather than the raw markup.
        Assert.Equal("Go nobody!", rig.Service.Get("shout"));
        Assert.Equal(["AssetService.Get: nobody not found"], rig.Log.Messages(LogType.Error));
    }

    /// <summary>
    /// A name met again while it is still being resolved is left bare. For "ping", the text "ping
    /// #pong#" becomes "ping pong #ping#", and the inner reference ends as plain "ping". For "a",
    /// the chain b, c, a stops back at "a".
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("self", "self")]
    [InlineData("echo", "say echo")]
    [InlineData("ping", "ping pong ping")]
    public void A_loop_of_keys_ends_with_an_error(string input, string expected)
    {
        using var rig = WithTables("en-US");
        Language.Current = "en-US";
        foreach (var (key, value) in new[]
                 {
                     ("a", "b"), ("b", "c"), ("c", "a"), ("self", "self"), ("echo", "say #echo#"),
                     ("ping", "ping #pong#"), ("pong", "pong #ping#"),
                 })
            rig.Service.Add("en-US", key, value);

        Assert.Equal(expected, rig.Service.Get(input));
        Assert.Single(rig.Log.Messages(LogType.Error), m => m.StartsWith("LocalizationService.Get: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each shape trips one limit. "deep" stops at the 17th nested reference, leaving "k17".
    /// "doubling" nests only 15 levels but would make 32768 copies of 100 characters; "wide" would
    /// make 100 copies of 1000. "doubling-empty" never gains length, so only the count of followed
    /// references can stop it. A null expectation means the exact text is not fixed, only its
    /// length limit.
    /// </summary>
    [Theory]
    [InlineData("deep", "k17", "nests references deeper than 16")]
    [InlineData("doubling", null, "grows beyond 16384 characters")]
    [InlineData("wide", null, "grows beyond 16384 characters")]
    [InlineData("long", "k4096", "follows more than 4096 keys and references")]
    [InlineData("doubling-empty", null, "follows more than 4096 keys and references")]
    public void A_lookup_that_runs_away_is_cut_short_reported_and_the_game_goes_on(string shape, string? expected, string reported)
    {
        using var rig = WithTables("en-US");
        Language.Current = "en-US";
        var texts = shape switch
        {
            // k0 = "#k1#", k1 = "#k2#", ...: one reference inside the next, thousands deep.
            "deep" => Enumerable.Range(0, 5000).Select(i => "#k" + (i + 1) + "#").Append("end"),
            // Each level names the next twice, so the text doubles at each level.
            "doubling" => Enumerable.Range(0, 15).Select(i => "#k" + (i + 1) + "##k" + (i + 1) + "#").Append(new string('d', 100)),
            "doubling-empty" => Enumerable.Range(0, 15).Select(i => "#k" + (i + 1) + "##k" + (i + 1) + "#").Append(""),
            "wide" => [string.Concat(Enumerable.Repeat("#k1#", 100)), new string('w', 1000)],
            // k0 names k1, which names k2, ...: redirections, not references.
            "long" => Enumerable.Range(0, 5000).Select(i => "k" + (i + 1)).Append("end"),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
        int n = 0;
        // Numbering the texts in order gives them the names k0, k1 and so on that they use to
        // refer to each other.
        foreach (string text in texts) rig.Service.Add("en-US", "k" + n++, text);
        rig.Service.Add("en-US", "greet", "Hello #who#");
        rig.Service.Add("en-US", "who", "Ana");

        string result = rig.Service.Get("k0");

        if (expected is not null) Assert.Equal(expected, result);
        Assert.True(result.Length <= LocalizationService.MaxTextLength, result.Length + " characters");
        // One error for the whole lookup, however many references were still open when the limit
        // was reached.
        string error = Assert.Single(rig.Log.Messages(LogType.Error));
        Assert.Equal("LocalizationService.Get: [k0] " + reported + "; the rest is left as it stands", error);
        // An ordinary lookup afterwards must work and add no error, which shows that the spent
        // limits do not carry over from the lookup before.
        Assert.Equal("Hello Ana", rig.Service.Get("greet"));
        Assert.Single(rig.Log.Messages(LogType.Error));
    }

    [Fact]
    public void Two_files_with_one_code_merge_and_the_later_wins()
    {
        // The second text also shows that a leading // comment is accepted and that the number 3
        // is stored as the text "3". Key "b" is absent from it and must survive the merge.
        using var rig = new LocalizationRig(
            "{\"language-code\": \"en-US\", \"a\": \"first\", \"b\": \"kept\"}",
            "// later\n{\"language-code\": \"en-US\", \"a\": \"second\", \"n\": 3}");
        Language.Current = "en-US";

        Assert.True(rig.LoadLanguages());

        Assert.Equal(("second", "kept", "3"), (rig.Service.Get("a"), rig.Service.Get("b"), rig.Service.Get("n")));
    }

    [Fact]
    public void The_shipped_files_both_load_with_the_same_keys()
    {
        using var rig = new LocalizationRig(LocalizationRig.ShippedText("en-US"), LocalizationRig.ShippedText("es-MX"));
        Language.Current = "en-US";

        Assert.True(rig.LoadLanguages());

        // GetLanguage reads the table of the current language, so the keys are copied out before
        // Language.Current changes.
        var english = rig.Service.GetLanguage(false).Keys.ToHashSet();
        Language.Current = "es-MX";
        var spanish = rig.Service.GetLanguage(false).Keys.ToHashSet();
        // Proves that es-MX has its own table; had it fallen back to en-US, the English keys would
        // be compared with themselves.
        Assert.Equal("es-MX", rig.Service.Get("language-code"));
        // Without a minimum size, two nearly empty tables would pass the comparison below.
        Assert.True(english.Count > 100);
        Assert.Equal(english.Order(StringComparer.Ordinal), spanish.Order(StringComparer.Ordinal));
        Assert.Empty(rig.Log.Messages(LogType.Error));
        Assert.Empty(rig.Log.Messages(LogType.Exception));
    }

    [Fact]
    public void The_stored_language_is_applied_before_the_files_load()
    {
        using var rig = new LocalizationRig(LocalizationRig.ShippedText("en-US"), LocalizationRig.ShippedText("es-MX"));
        Language.Current = "en-US";
        // The stored preference must win over the en-US set just above; both checks after loading
        // depend on it.
        PlayerPrefs.SetString("Language", "es-MX");

        Assert.True(rig.LoadLanguages());

        Assert.Equal("es-MX", Language.Current);
        Assert.Equal("es-MX/Countdown", rig.Service.Get("vo-countdown"));
    }

    /// <summary>
    /// Index 1 is the second of three texts, counting from zero. The first case is cut-off JSON,
    /// which logs an error as well as an exception; the second is valid JSON without a code, for
    /// which only the exception is checked.
    /// </summary>
    [Theory]
    [InlineData("{\"language-code\": \"es-MX\", \"a\": ", "Couldn't Read JSON at Language[1]", "Error loading Language")]
    [InlineData("{\"a\": \"no code\"}", null, "Language[1] has no \"language-code\" field")]
    public void A_language_text_that_cannot_be_read_ends_the_loading_and_keeps_the_tables_before_it(string second, string? reported, string failure)
    {
        using var rig = new LocalizationRig("{\"language-code\": \"en-US\", \"a\": \"A\"}", second, "{\"language-code\": \"es-MX\"}");
        Language.Current = "es-MX";

        // The routine must still finish when a text fails, or whoever waits for it would wait for
        // ever.
        Assert.True(rig.LoadLanguages());

        var exception = Assert.Single(rig.Log.Messages(LogType.Exception));
        Assert.EndsWith(": " + failure, exception);
        if (reported is not null) Assert.Contains(rig.Log.Messages(LogType.Error), m => m.StartsWith(reported, StringComparison.Ordinal));
        // The third file was never loaded: es-MX falls back to the only table.
        Assert.Equal("A", rig.Service.Get("a"));
        // Read after the lookup above, because it is the lookup that switches the language to the
        // fallback.
        Assert.Equal("en-US", Language.Current);
    }

    /// <summary>
    /// A usable device language wins, with "_" turned into "-". An empty or one-letter one is
    /// passed over for the language part of the system culture, so "x" with zh-TW gives "zh". With
    /// no device language and sl-SI the result is the default en-US.
    /// </summary>
    [Theory]
    [InlineData("es_US", "en-GB", "es-US")]
    [InlineData("de", "en-GB", "de")]
    [InlineData("", "en-GB", "en")]
    [InlineData(null, "sl-SI", "en-US")]
    [InlineData("x", "zh-TW", "zh")]
    public void The_first_read_takes_the_device_language_or_else_the_system_language(string? device, string system, string expected)
    {
        using var rig = new LocalizationRig();
        JavaClassRegistry.Register(NativeShare.ClassName, typeof(LocalizationPlugin));
        try
        {
            // Both sources must be in place before Language.Current is read, since the rig left it
            // unset and the first read settles it.
            LocalizationPlugin.DeviceLanguage = device;
            SystemLocale.CultureOverride = system;

            Assert.Equal(expected, Language.Current);
            Assert.NotNull(Language.Culture);
        }
        finally
        {
            // The registration outlives the rig, so the platform's own classes are registered
            // again even when an assertion fails.
            NativePlatform.RegisterAll();
        }
    }

    [Fact]
    public void A_code_without_a_culture_is_kept_and_reported()
    {
        using var rig = new LocalizationRig();

        Language.Current = "qq-ZZ";

        // The unknown code stays current as given; only the culture falls back to en-US, and the
        // error is the sole sign of it.
        Assert.Equal("qq-ZZ", Language.Current);
        Assert.Equal("en-US", Language.Culture!.Name);
        Assert.Single(rig.Log.Messages(LogType.Error), m => m.StartsWith("Language : Verify your language string, could not create Culture from [qq-ZZ] - ", StringComparison.Ordinal));
    }
}
