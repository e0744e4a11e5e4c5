using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.TrackSim;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// A whole race against the computer on the simulated track, in process: the race scene's screen flow, pressed
/// through as a player would, goes from the lobby to the race screen, counts down, races to the lap target and
/// shows the end screen.
/// </summary>
public sealed class RaceSystemTests
{
    private const int Laps = 5;

    /// <summary>Long enough for the computer to collect and launch attacks.</summary>
    private const int RepeatLaps = 12;

    /// <summary>Game seconds a 5-lap race takes at most: the screens before the race, countdown, laps of under two seconds, pit stops.</summary>
    private const float RaceSeconds = 90f;

    [Theory]
    [InlineData(7, RaceSettings.Difficulty.MEDIUM)]
    [InlineData(11, RaceSettings.Difficulty.HARD)]
    [InlineData(3, RaceSettings.Difficulty.EASY)]
    public void RaceStartsAfterTheRaceScreensCountdownAndTheFirstCarOnTheTrackToTheTargetWins(int seed, RaceSettings.Difficulty difficulty)
    {
        using var rig = new RaceRig(seed, Laps, difficulty);
        bool mineIsOrange = RaceSettings.I.IsOrange;

        RunToTheEnd(rig);

        Assert.False(rig.RacedBeforeTheStart, "the track was told to race before the countdown ended");
        int countdownFrames = (int)Math.Round(RaceScreenAnimators.CountdownSeconds / RaceRig.FrameTime);
        Assert.True(rig.ConnectedAt < rig.RaceEnteredAt, "the race screen came before the track connected");
        int waited = rig.StartedAt!.Value - rig.RaceEnteredAt!.Value;
        Assert.InRange(waited, countdownFrames, countdownFrames + 3);

        Assert.False(rig.TargetTied, "both cars reached the target in one track step");
        var (orange, blue, isWinner, winner, finishedAt) = rig.Finish!.Value;
        Assert.Equal(rig.FirstToTarget!.Value.Lane, winner);
        Assert.Equal(rig.FirstToTarget.Value.Frame, finishedAt);
        Assert.Equal(Laps, winner == TrackLane.Orange ? orange : blue);

        // The lap counters of the race screen and the end screen's rows show the track's counts at the finish.
        var progress = rig.Race.ProgressView!;
        (int mine, int theirs) = mineIsOrange ? (orange, blue) : (blue, orange);
        Assert.Equal(mine.ToString(), Assert.Single(progress.MyLapCounters).Content);
        Assert.Equal(theirs.ToString(), Assert.Single(progress.TheirLapCounters).Content);
        var end = PopupService.I!.RaceEndController!;
        Assert.True(end.GameObject.ActiveInHierarchy, "the end screen is not shown");
        Assert.Equal(isWinner ? "You win!" : "So close!", end.TxtWinLose!.Content);
        Assert.Equal(Laps.ToString(), end.TxtLapsWinner!.Content);
        Assert.Equal((isWinner ? theirs : mine).ToString(), end.TxtLapsLoser!.Content);
        string won = winner == TrackLane.Orange ? "orange" : "blue";
        Assert.Contains($"Race finished: {won} won, orange {orange} laps, blue {blue} laps", rig.Log);
    }

    [Fact]
    public void SameSeedGivesTheSameRaceTwice()
    {
        var first = RunSeededRace();
        var second = RunSeededRace();

        Assert.Equal(first.Trace, second.Trace);
        Assert.Equal(first.Log, second.Log);
        // The race had something to compare: the computer's attacks, the cars leaving their pits, the finish.
        Assert.Contains(first.Trace, line => line.Contains(": attack LaunchedAttack ", StringComparison.Ordinal));
        Assert.Contains(first.Trace, line => line.Contains(": left pit ", StringComparison.Ordinal));
        Assert.Contains(first.Trace, line => line.Contains(": finish ", StringComparison.Ordinal));
    }

    private static (List<string> Trace, List<string> Log) RunSeededRace()
    {
        using var rig = new RaceRig(seed: 7, RepeatLaps, RaceSettings.Difficulty.HARD);
        RunToTheEnd(rig, RepeatLaps);
        // The data folder is a fresh temporary one each run. The plug-in's thread reports the adapter's state while
        // the connection service sets up, racing the set-up's drop of waiting callbacks, so that line comes once or twice.
        // The analytics buffer lives for the process, so its notes count the records of both runs.
        return ([.. rig.Trace], rig.Log.Where(line => !line.StartsWith("Data folder", StringComparison.Ordinal)
            && !line.StartsWith("BLE Central Manager state", StringComparison.Ordinal)
            && !line.StartsWith("Analytics: no buffer key", StringComparison.Ordinal)
            && !line.StartsWith("UploadEvents Error", StringComparison.Ordinal)).ToList());
    }

    private static void RunToTheEnd(RaceRig rig, int laps = Laps)
    {
        Assert.True(rig.StepUntil(() => rig.Finish is not null, RaceSeconds * laps / Laps), "the race did not finish:\n" + string.Join("\n", rig.Trace));
        // The end screen's own steps (statistics, the pit gates going down) run after the win message.
        rig.RunFor(MobileApp.EndMusicDelay + MobileApp.PitGatesDelay + 1f);
    }
}
