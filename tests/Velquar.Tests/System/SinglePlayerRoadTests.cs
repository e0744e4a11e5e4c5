/*
 * Drives the single-player screen flow to its end and checks the screens entered, the lap result
 * and what the race screen shows. One test runs the game as a separate process and judges it by
 * exit code and log file; the other two step a HeadlessRace in process and press buttons through
 * its views. Those two wait with StepUntil and listen to the static Debug.MessageLogged, so they
 * subscribe before the race is built and unsubscribe in finally, or the handler would outlast the
 * test.
 */
using System.Text.RegularExpressions;
using Engine;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// The single-player road pressed through as a player would: headless in its own process from a new user's start
/// to the end screen, and in process a second race after the first, whose cars already sit in their pits.
/// </summary>
public sealed partial class SinglePlayerRoadTests
{
    /// <summary>
    /// The whole sequence is compared, so a screen that is skipped, repeated or out of order fails
    /// the test.
    /// </summary>
    private static readonly string[] Road =
    [
        "Load", "Home", "Options", "VORNUpdate", "Players", "Lobby", "PlaceCars", "Scan", "Reveal", "Race", "Finished",
    ];

    [Fact]
    public void A_new_user_goes_from_the_intro_to_the_end_screen_of_a_race_against_the_computer()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(GameProcess.DefaultTimeout, "--headless", "--autoplay", "--seed", "7", "--frames", "6000", "--data-dir", temp.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("velquar.log"));
        var screens = ScreenLine().Matches(log).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(Road, screens);
        // No lap count is passed on the command line, so five is the game's own default. Either
        // car may win, but the loser must stay below five.
        Assert.Matches(@"Race finished: (orange won, orange 5 laps, blue [0-4] laps|blue won, orange [0-4] laps, blue 5 laps)", log);
        // The match above proves the first text is present, so its index is at least 0; if the
        // second is missing, its index is -1 and the comparison fails.
        Assert.True(log.IndexOf("Race finished: ", StringComparison.Ordinal) < log.IndexOf("THE RACE HAS FINISHED!", StringComparison.Ordinal));
        Assert.DoesNotContain(" ERROR ", log);
    }

    [Fact]
    public void Racing_again_goes_through_place_cars_to_the_scan_with_the_cars_already_in_their_pits()
    {
        var screens = new List<string>();
        void OnLog(LogEntry entry)
        {
            // The test reads the same list, so both sides lock it in case a message is logged from
            // another thread.
            if (ScreenMessage().Match(entry.Message) is { Success: true } m) lock (screens) screens.Add(m.Groups[1].Value);
        }
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        try
        {
            using var race = new HeadlessRace(seed: 7, laps: 3, RaceSettings.Difficulty.EASY, 1f / 60f, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
            race.Load();
            race.Step();
            var app = MobileApp.Find() ?? throw new InvalidOperationException("the race scene has no screen flow");
            Assert.True(StepUntil(race, () => app.State == MobileAppState.Finished, 120f), "the first race did not finish: " + string.Join(", ", screens));
            // The host lowers both pit gates after the finish; the cars drive into them.
            Assert.True(StepUntil(race, () => TrackService.I is { } t && t.GetIsInPit(Ownership.Mine) && t.GetIsInPit(Ownership.Theirs), 30f),
                "the cars did not go into their pits after the race");

            // Cleared before the button press, so the comparison below covers the second race
            // alone and keeps a screen entered during the press.
            lock (screens) screens.Clear();
            app.BtnEvent_DoReset();
            // The lobby is awaited first because StepUntil tests before it steps: a state still at
            // Finished from the first race would end the next wait at once.
            Assert.True(StepUntil(race, () => app.State == MobileAppState.Lobby, 10f), "race again did not lead to the lobby");
            Assert.True(StepUntil(race, () => app.State == MobileAppState.Finished, 120f), "the second race did not finish: " + string.Join(", ", screens));
            lock (screens) Assert.Equal(["Lobby", "PlaceCars", "Scan", "Reveal", "Race", "Finished"], screens);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            Debug.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void A_player_who_picks_blue_in_the_lobby_races_the_blue_car()
    {
        string? finished = null;
        void OnLog(LogEntry entry)
        {
            if (entry.Message.StartsWith("Race finished: ", StringComparison.Ordinal)) finished = entry.Message;
        }
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        try
        {
            using var race = new HeadlessRace(seed: 7, laps: 3, RaceSettings.Difficulty.EASY, 1f / 60f, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
            race.Load();
            race.Step();
            var app = MobileApp.Find() ?? throw new InvalidOperationException("the race scene has no screen flow");
            Assert.True(StepUntil(race, () => app.State == MobileAppState.Lobby, 20f), "no lobby");
            // Once the settings show (after the track pairs) and a moment later, as a player would.
            var view = app.LobbySettingsView!;
            Assert.True(StepUntil(race, () => view.GameObject.ActiveInHierarchy && view.HostPlayerColorCarousel!.GetFrontElement() is not null, 20f), "no settings");
            for (int i = 0; i < 10; i++) race.Step();
            app.LobbySettingsView!.HostPlayerColorCarousel!.ButtonEvt_Next();
            Assert.True(StepUntil(race, () => app.State == MobileAppState.Race, 60f), "the race did not start");
            race.Step();
            race.Step();
            Assert.False(RaceSettings.I.IsOrange);
            var blueLaps = GameObject.Find(RaceHud.BluePanelName)?.Transform.Find(RaceHud.LapCountName)?.GameObject.GetComponent<Engine.UI.Text>();
            // The player's counter must be the very label on the blue panel, not one with equal
            // text. A panel that is not found leaves blueLaps null, which does not match a real
            // counter.
            Assert.Same(blueLaps, Assert.Single(app.RaceController!.ProgressView!.MyLapCounters));

            Assert.True(StepUntil(race, () => app.State == MobileAppState.Finished, 120f), "the race did not finish");
            var result = Regex.Match(finished ?? "", @"orange (\d+) laps, blue (\d+) laps");
            Assert.True(result.Success, finished);
            // Group 2 is blue, the player's car here: from "orange 1 laps, blue 3 laps" my counter
            // must read 3 and theirs 1.
            Assert.Equal(result.Groups[2].Value, app.RaceController.ProgressView.MyLapCounters[0].Content);
            Assert.Equal(result.Groups[1].Value, app.RaceController.ProgressView.TheirLapCounters[0].Content);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            Debug.ConsoleEnabled = true;
        }
    }

    /// <summary>
    /// Counts game time, not real time: seconds become frames at 60 a second, matching the 1f / 60f
    /// step the races are built with. For 10 seconds it makes at most 600 steps; the condition is
    /// tested before each and once more after the last, so a change in the final frame still
    /// counts.
    /// </summary>
    private static bool StepUntil(HeadlessRace race, Func<bool> condition, float seconds)
    {
        for (int frames = (int)(seconds * 60f); frames > 0; frames--)
        {
            if (condition()) return true;
            race.Step();
        }
        return condition();
    }

    [GeneratedRegex(@"INFO  Screen: (\w+)$", RegexOptions.Multiline)]
    private static partial Regex ScreenLine();

    [GeneratedRegex(@"^Screen: (\w+)$")]
    private static partial Regex ScreenMessage();
}
