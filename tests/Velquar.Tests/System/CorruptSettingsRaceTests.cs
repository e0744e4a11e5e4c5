/*
 * Starts a one-lap race over a settings file that cannot be read and checks that it still
 * finishes, with one error logged and one copy of the file set aside.
 */
using Engine;
using Kovarin;
using Kovarin.Scenes;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>A settings file that cannot be read must not keep the analytics, track and language services, and so the race, from starting.</summary>
public class CorruptSettingsRaceTests
{
    /// <summary>
    /// The cases are a lone high surrogate in a value, a lone low surrogate in a key, and JSON cut
    /// off after a colon.
    /// </summary>
    [Theory]
    [InlineData("{\"Language\":{\"type\":\"string\",\"value\":\"\\ud800\"}}")]
    [InlineData("{\"\\udc00\":{\"type\":\"int\",\"value\":1}}")]
    [InlineData("{\"Language\":")]
    public void A_race_runs_to_its_end_over_an_unreadable_settings_file(string settings)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), settings);
        using var log = new LogCapture();
        using var race = new HeadlessRace(seed: 7, laps: 1, RaceSettings.Difficulty.MEDIUM, 1f / 60f, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
        // The path must point at the prepared folder before Load, or the damaged file would not be
        // the one read.
        Application.PersistentDataPath = data.Path;

        race.Load();
        // Allows 3600 frames, one minute at 1/60 s, and stops early once the finish is logged.
        for (int frame = 0; frame < 60 * 60 && !log.Messages(LogType.Log).Any(m => m.StartsWith("Race finished: ", StringComparison.Ordinal)); frame++) race.Step();

        Assert.Contains(log.Messages(LogType.Log), m => m.StartsWith("Race finished: ", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogType.Exception));
        Assert.Single(log.Errors, e => e.StartsWith("Stored settings could not be read from ", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(data.Path, "settings.json.corrupt-*"));
    }
}
