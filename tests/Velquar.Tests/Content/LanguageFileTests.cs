/*
 * Loads the language files once into ordered lists of key and value, and checks each list on its
 * own, against the other language and against the keys that code and scene data ask for. The lists
 * keep file order and repeated keys, which the shape test needs; the other checks turn them into
 * key sets or, through Table, into dictionaries. Resolve then follows a key to its final text and
 * fails on a cycle or a missing reference.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velquar.Tests.Content;

// Checks the shipped language files as data: shape, matching key sets, and that every lookup the game makes
// ends (redirections and #key# references) with a real text.
public sealed class LanguageFileTests
{
    private const string English = "en-US";
    private const string Spanish = "es-MX";

    /// <summary>
    /// The lazy group ends at the nearest '#', so "#a# and #b#" gives the two names a and b instead
    /// of one long match. A single '#' without a partner matches nothing.
    /// </summary>
    private static readonly Regex Reference = new("#(.*?)#", RegexOptions.CultureInvariant);
    /// <summary>
    /// Accepts "race-end-laps" and "vo-laps-left-30"; rejects capitals, underscores, doubled
    /// hyphens and a hyphen at either end.
    /// </summary>
    private static readonly Regex KebabCase = new("^[a-z0-9]+(-[a-z0-9]+)*$", RegexOptions.CultureInvariant);

    // Keys whose values are resource names (voice clips, billboard and guide videos, sprites), one folder per language.
    private static readonly string[] ResourcePrefixes = ["vo-", "billboard-", "track-build-video", "how-to-play-video-", "image-"];

    /// <summary>
    /// Lazy also keeps an exception thrown by LoadAll, so one unreadable file or failed assertion
    /// there fails each test that reads Files, with the same error.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<KeyValuePair<string, string>>>> Files = new(LoadAll);

    public static TheoryData<string> Codes => new() { English, Spanish };

    // The keys the code looks up, by the class that looks them up.
    public static TheoryData<string, string> LookedUpKeys
    {
        get
        {
            var data = new TheoryData<string, string>();
            // Each key becomes a test case of its own, and the owner serves to name the class in
            // the failure message. A key may stand under two owners, as vorn-update-disconnected
            // does, because the pairs still differ.
            void Add(string owner, params string[] keys)
            {
                foreach (string key in keys)
                    data.Add(owner, key);
            }

            Add("LocalizationService", "language-code");
            Add("AudioService (voice-overs)",
                "vo-attack-collected", "vo-countdown", "vo-car-orange-win", "vo-car-blue-win", "vo-car-fire",
                "vo-tire-damage", "vo-defense-success", "vo-laps-left-30", "vo-laps-left-10", "vo-welcome",
                "vo-battery-low", "vo-laps-left-20", "vo-minigame-fire-win", "vo-minigame-tire-win",
                "vo-attack-available", "vo-yellow-flag-alert", "vo-defense-lose", "vo-yellow-flag-orange",
                "vo-yellow-flag-blue");
            Add("BillboardService",
                "billboard-under-attack-intro", "billboard-under-attack", "billboard-repair-damage-intro",
                "billboard-repair-damage", "billboard-rebuild-your-ride-intro", "billboard-rebuild-your-ride",
                "billboard-winner-blue-intro", "billboard-winner-blue", "billboard-winner-orange-intro",
                "billboard-winner-orange", "billboard-car-crashed-intro", "billboard-car-crashed",
                "billboard-takes-the-lead-orange", "billboard-takes-the-lead-blue", "billboard-laps-to-go-dynamic",
                "billboard-attack-available-intro", "billboard-attack-available", "billboard-laps-to-go-25",
                "billboard-laps-to-go-50", "billboard-laps-to-go-100");
            Add("CenterToastView",
                "banner-attack-incoming", "banner-success", "banner-defended", "banner-car-crashed",
                "banner-attack-available", "banner-push-car-in");
            Add("VORNView",
                "vorn-update-searching", "vorn-update-failed", "vorn-update-disconnected", "vorn-update-started",
                "vorn-update-updating", "vorn-update-success", "vorn-update-retry");
            Add("VORNService",
                "vorn-connected-to-track", "vorn-received-firmware-version", "vorn-needs-firmware-update",
                "vorn-update-updating-day-zero", "vorn-update-disconnected");
            Add("RaceEndController",
                "race-end-winner", "race-end-loser", "race-end-results", "race-end-laps",
                "race-end-stat-total-time", "race-end-stat-time-charging", "race-end-stat-saved-time",
                "race-end-stat-average-lap-time", "race-end-stat-time-penalty", "race-end-stat-defense-successes",
                "race-end-stat-attacks-collected");
            Add("SearchingController", "player-connect-no-connection");
            Add("RevealController", "scanning-waiting-charge", "scanning-waiting-title");
            Add("HowToBuildView", "track-build-video", "ftue-track-build-done", "ftue-track-build-next");
            Add("InfoDialogController", "settings-eula", "settings-privacy-statement", "settings-help-title");

            // Named by scene data (popup panels, permission entries, play-guide pages, info panels, bottom toasts).
            Add("PermissionPromptController (PermissionDict)",
                "permission-location-title", "permission-location-body",
                "permission-read-storage-title", "permission-read-storage-body",
                "permission-camera-title", "permission-camera-body",
                "permission-bluetooth-title", "permission-bluetooth-body");
            Add("HowToPlayPages (VideoClipKey)",
                "how-to-play-video-race", "how-to-play-video-pit", "how-to-play-video-attack", "how-to-play-video-repair");
            Add("MiddlePopupView panels",
                "popup-track-short-circuit-title", "popup-track-wifi-disconnect-title",
                "popup-track-bluetooth-disconnect-title", "popup-vorn-update-failed-title", "popup-lost-player-title",
                "popup-charging-time-out-title", "popup-track-bad-contact-title",
                "popup-localization-confirmation-title", "popup-track-bad-contact-critical-title",
                "popup-charge-stalled-title", "popup-upgrade-available-title", "popup-no-wifi-title",
                "popup-region-select-title", "popup-ar-warning-title");
            Add("InfoDialogScrollView panels", "settings-eula-body", "settings-privacy-statement-body", "settings-help-body");
            Add("BottomToastView", "toast-lost-sight-title", "toast-lost-tracking-title", "toast-point-back-at-track");
            Add("RevealController (two players)", "scanning-waiting-opponent");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void File_IsAFlatObjectOfKebabCaseKeysWithItsCodeFirst(string code)
    {
        IReadOnlyList<KeyValuePair<string, string>> fields = Files.Value[code];

        // This relies on the list holding the fields in file order.
        Assert.Equal("language-code", fields[0].Key);
        Assert.Equal(code, fields[0].Value);
        // Repeated keys are visible here because Load keeps them; in a dictionary they would
        // already have been lost or have thrown.
        Assert.Equal(fields.Count, fields.Select(f => f.Key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(fields, f => Assert.Matches(KebabCase, f.Key));
        Assert.All(fields, f => Assert.False(string.IsNullOrWhiteSpace(f.Value), f.Key));
    }

    [Fact]
    public void BothLanguages_HoldTheSameKeys()
    {
        var english = Files.Value[English].Select(f => f.Key).ToHashSet(StringComparer.Ordinal);
        var spanish = Files.Value[Spanish].Select(f => f.Key).ToHashSet(StringComparer.Ordinal);

        // Except reports keys missing on one side only, so the comparison has to run in both
        // directions.
        Assert.Empty(english.Except(spanish));
        Assert.Empty(spanish.Except(english));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryKey_ResolvesWithoutCycleToATextThatIsNotItsKey(string code)
    {
        Dictionary<string, string> table = Table(code);

        foreach ((string key, string value) in table)
        {
            // A value equal to its own key is the shortest possible cycle; checking it first gives
            // a plainer failure than the one from Resolve.
            Assert.NotEqual(key, value);
            string text = Resolve(table, key, []);
            // Redirections are followed before references are expanded, so expansion can still
            // produce a key name: with a = "#b#" and b's text spelling another key in pieces, the
            // player would see that key.
            Assert.False(table.ContainsKey(text), $"{key} resolves to the key {text}");
        }
    }

    [Fact]
    public void ResourceNames_PointAtEachLanguagesOwnFolderWithTheSameNames()
    {
        Dictionary<string, string> english = Table(English);
        Dictionary<string, string> spanish = Table(Spanish);
        string[] resourceKeys = english.Keys.Where(k => ResourcePrefixes.Any(p => k.StartsWith(p, StringComparison.Ordinal))).ToArray();

        // Guards the loop below, which would pass without checking anything if no key matched a
        // prefix.
        Assert.NotEmpty(resourceKeys);
        foreach (string key in resourceKeys)
        {
            string name = english[key];
            Assert.StartsWith(English + "/", name, StringComparison.Ordinal);
            Assert.DoesNotContain("..", name, StringComparison.Ordinal);
            // A '#' in a resource name could be taken for the start of a reference and change the
            // path.
            Assert.DoesNotContain('#', name);
            // Cuts the folder and its slash, six characters for en-US, and puts the other folder
            // in front: "en-US/clip" must be paired with "es-MX/clip".
            Assert.Equal(Spanish + "/" + name[(English.Length + 1)..], spanish[key]);
        }
    }

    [Theory]
    [MemberData(nameof(LookedUpKeys))]
    public void LookedUpKey_HasATextInBothLanguages(string owner, string key)
    {
        foreach (string code in new[] { English, Spanish })
        {
            Dictionary<string, string> table = Table(code);
            Assert.True(table.ContainsKey(key), $"{code} lacks {key} ({owner})");
            // The key must end in something other than itself, since a lookup that shows its own
            // key gives the player no text.
            Assert.NotEqual(key, Resolve(table, key, []));
        }
    }

    // Follows a key the way the localisation lookup does: redirections first, then each #name# reference,
    // whose entry's value is looked up again. Fails on a cycle or on a reference to a missing key.
    private static string Resolve(Dictionary<string, string> table, string text, HashSet<string> chain)
    {
        // The chain holds the keys visited so far, and Add returns false for one seen before,
        // which marks the cycle. The loop ends at the first text that is no key.
        while (table.TryGetValue(text, out string? next))
        {
            Assert.True(chain.Add(text), $"redirection or reference cycle through {text}");
            text = next;
        }

        string expanded = Reference.Replace(text, match =>
        {
            string name = match.Groups[1].Value;
            Assert.True(table.ContainsKey(name), $"reference to the missing key {name}");
            // Each reference gets its own copy of the chain. In "#a# #a#" the same key is used
            // twice side by side, which is no cycle, but a shared set would report the second use
            // as one. Keys further up the chain are in the copy, so a real loop is still found.
            return Resolve(table, name, [.. chain]);
        });
        return expanded;
    }

    /// <summary>
    /// Throws ArgumentException on a repeated key, so a file with duplicates fails here as well as
    /// in the shape test.
    /// </summary>
    private static Dictionary<string, string> Table(string code)
        => Files.Value[code].ToDictionary(f => f.Key, f => f.Value, StringComparer.Ordinal);

    private static IReadOnlyDictionary<string, IReadOnlyList<KeyValuePair<string, string>>> LoadAll()
        => new[] { English, Spanish }.ToDictionary(c => c, Load);

    private static IReadOnlyList<KeyValuePair<string, string>> Load(string code)
    {
        string path = Path.Combine(LanguagesFolder(), code + ".json");
        // The default options throw on a comment, so skipping has to be asked for.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path), options);

        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        var fields = new List<KeyValuePair<string, string>>();
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            // Numbers, nested objects and null are refused here, which keeps the file flat and
            // makes the null-forgiving GetString below hold.
            Assert.True(property.Value.ValueKind == JsonValueKind.String, $"{code}: {property.Name} is not a text");
            fields.Add(new(property.Name, property.Value.GetString()!));
        }
        return fields;
    }

    private static string LanguagesFolder()
    {
        // Climbs from the test's output folder to the drive root and takes the nearest match, so
        // the tests don't depend on the working directory or on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "game", "assets", "Languages");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("game/assets/Languages not found above " + AppContext.BaseDirectory);
    }
}
