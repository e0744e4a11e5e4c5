/*
 * Checks how race statistics are gathered and written out: time formatting, minigame savings and
 * penalties, the race and charging clocks, and the average lap. Clocks advance with the engine's
 * frames, while minigame results arrive through the static RaiseMinigameFinish and reach a
 * RaceStatsController only while it is enabled. Tests create a host or track rig first, then the
 * controller through NewStats, and step one frame before using it.
 */
using Engine;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

public sealed class RaceStatsTests
{
    private const float Frame = 0.125f;

    /// <summary>
    /// Rounding comes before the split into minutes and seconds, so 59.6 becomes 60 and reads 1:00,
    /// not 0:60. Halves go to the even second: 12.5 gives 12, 13.5 gives 14. Minutes run past 59
    /// with no hours, and negative or non-finite input reads 0:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(5f, "0:05")]
    [InlineData(0.8f, "0:01")]
    [InlineData(12.5f, "0:12")]
    [InlineData(13.5f, "0:14")]
    [InlineData(59.4f, "0:59")]
    [InlineData(59.6f, "1:00")]
    [InlineData(59.999f, "1:00")]
    [InlineData(60f, "1:00")]
    [InlineData(75.4f, "1:15")]
    [InlineData(119.5f, "2:00")]
    [InlineData(3599.6f, "60:00")]
    [InlineData(float.PositiveInfinity, "0:00")]
    [InlineData(float.NaN, "0:00")]
    [InlineData(-3f, "0:00")]
    public void ConvertTime_writes_minutes_and_two_digit_seconds_rounded_half_to_even(float seconds, string expected) =>
        Assert.Equal(expected, RaceStatsController.ConvertTime(seconds));

    /// <summary>
    /// A minigame is worth 10 s: what is left counts as saved, the rest as penalty. Negative time
    /// left is taken as 0, so -2 costs 10 s, not 12.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f, 6f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(0f, 0f, 10f)]
    [InlineData(-2f, 0f, 10f)]
    public void A_finished_repair_minigame_adds_its_time_left_as_saved_and_the_rest_as_penalty(float timeLeft, float saved, float penalty)
    {
        using var host = new Engine.Hosting.HeadlessHost(Frame, capDelta: false);
        var stats = NewStats();
        host.Step();

        RaceStatsController.RaiseMinigameFinish(timeLeft);
        // The second report shows that the results add up: 4 s left twice gives 8 s saved and 12 s
        // of penalty.
        RaceStatsController.RaiseMinigameFinish(timeLeft);

        Assert.Equal(2 * saved, stats._penaltyTimeSaved);
        Assert.Equal(2 * penalty, stats._timeSpentInPenalties);
    }

    [Fact]
    public void Disabling_resets_the_statistics_and_stops_minigame_reports_until_enabled_again()
    {
        using var host = new Engine.Hosting.HeadlessHost(Frame, capDelta: false);
        var stats = NewStats();
        host.Step();
        stats.AttackCollected();
        stats.IncrementDefenseSuccesses();
        RaceStatsController.RaiseMinigameFinish(4f);

        stats.GameObject.SetActive(false);
        // The event is static and can be raised with no listener. This report is lost, not kept
        // for later, so after enabling only the next one counts, and it counts once.
        RaceStatsController.RaiseMinigameFinish(4f);
        Assert.Equal((0, 0, 0f, 0f), (stats._attacksCollectedMine, stats._defenseGameSuccesses, stats._penaltyTimeSaved, stats._timeSpentInPenalties));

        stats.GameObject.SetActive(true);
        RaceStatsController.RaiseMinigameFinish(4f);
        Assert.Equal((4f, 6f), (stats._penaltyTimeSaved, stats._timeSpentInPenalties));
    }

    [Fact]
    public void The_race_clock_runs_while_switched_on_and_the_charging_clock_while_the_own_car_charges_after_its_first_lap()
    {
        using var rig = new TrackRig(Frame);
        var stats = NewStats();
        TrackService.PlayerInfo mine = rig.Track.GetPlayerInfo(Ownership.Mine);
        rig.Step();

        stats.TrackRaceTime(true);
        mine.IsInPit = true;
        rig.StepFrames(8);
        // Eight frames make 1 s of race time, but the car's stay in the pit doesn't count as
        // charging while it has no lap.
        Assert.Equal(1f, stats._raceTime);
        Assert.Equal(0f, stats._timeSpentCharging);

        mine.LapCount = 1;
        // The condition is read at the end of a frame and counts from the next one.
        rig.StepFrames(8);
        // Seven of the eight frames count, 7 * 0.125 = 0.875, because the first still uses the
        // condition read before the lap was set.
        Assert.Equal(0.875f, stats._timeSpentCharging);

        mine.IsInPit = false;
        stats.TrackRaceTime(false);
        rig.StepFrames(8);
        // The same delay works at the other end: one more frame is added after the car leaves,
        // which brings the clock to 1 s.
        Assert.Equal(1f, stats._timeSpentCharging);
        Assert.Equal(2f, stats._raceTime);
    }

    /// <summary>
    /// 80 frames are 10 s, over 4 laps 2.5 s, shown as 0:02 by half-to-even rounding. 26 frames are
    /// 3.25 s, which would give 0.8125 s and is raised to 1. With no laps the average is 0, not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(80, 4, 2.5f, "0:02")]
    [InlineData(26, 4, 1f, "0:01")]
    [InlineData(80, 0, 0f, "0:00")]
    public void The_average_lap_is_race_time_per_own_lap_at_least_a_second_and_none_without_a_lap(int frames, int laps, float average, string shown)
    {
        using var host = new Engine.Hosting.HeadlessHost(Frame, capDelta: false);
        var stats = NewStats();
        host.Step();
        stats.TrackRaceTime(true);
        host.StepFrames(frames);
        // The calls matter for their number: the average comes from the race clock, not from the
        // 2500 passed in.
        for (int i = 0; i < laps; i++) stats.AddLapTime(2500f);

        stats.CalculateAverageLapTimes();

        Assert.Equal(average, stats._averageLapTime);
        Assert.Equal(shown, RaceStatsController.ConvertTime(stats._averageLapTime));
    }

    internal static RaceStatsController NewStats() => new GameObject("RaceStats").AddComponent<RaceStatsController>();
}
