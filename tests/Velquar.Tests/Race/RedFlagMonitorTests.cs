/*
 * Checks how RedFlagMonitor raises and clears each car's flags from lap times, standing time and
 * pit state, and how the host sends them out. A test reports laps with Evt_PlayerPassedLap, and
 * Run steps the rig and then calls Execute. Record turns each flag update into text such as O[1]
 * B[], where the numbers are the integer values of the flags, so a test can compare the whole
 * history of changes. The last test steps the network fixture instead of the rig and listens for
 * messages.
 */
using Kovarin;
using Kovarin.Net;
using Velquar.Tests.Net;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

public sealed class RedFlagMonitorTests
{
    // A power of two, so that the timers add up without rounding and threshold frames are exact.
    private const float Frame = 0.125f;

    /// <summary>
    /// Both limits are inclusive: 1000 ms stays 1 s, while 999 ms becomes 4 s. NaN is treated like
    /// a value out of range.
    /// </summary>
    [Theory]
    [InlineData(500f, 4f)]
    [InlineData(999f, 4f)]
    [InlineData(1000f, 1f)]
    [InlineData(2500f, 2.5f)]
    [InlineData(4000f, 4f)]
    [InlineData(5000f, 4f)]
    [InlineData(float.NaN, 4f)]
    public void A_lap_time_outside_one_to_four_seconds_counts_as_four_seconds(float lapMilliseconds, float expected)
    {
        using var rig = new TrackRig(Frame);
        var monitor = new RedFlagMonitor();

        // The first argument picks the lane: true is orange, false is blue.
        monitor.Evt_PlayerPassedLap(false, lapMilliseconds);

        Assert.Equal(expected, monitor.GetLastLapTime(false));
        Assert.Equal(RedFlagMonitor.MaxLapTime, monitor.GetLastLapTime(true));
    }

    [Fact]
    public void A_car_standing_still_is_flagged_after_twice_and_eight_times_its_last_lap_and_its_next_lap_clears_both()
    {
        using var rig = new TrackRig(Frame);
        var monitor = new RedFlagMonitor();
        var updates = Record(monitor);
        // The other car charges, which keeps its timer at zero.
        rig.Blue.IsInPit = true;
        monitor.Evt_PlayerPassedLap(true, 3000f);

        // Twice the 3 s lap is 6 s, and reaching it exactly is not enough: the flag comes one
        // frame later, at 6.125 s. The second flag does the same at 24 s, eight times the lap.
        Run(rig, monitor, 6f);
        Assert.Empty(updates);
        Run(rig, monitor, Frame);
        Assert.Equal(["O[1] B[]"], updates);

        Run(rig, monitor, 24f - 6f - Frame);
        Assert.Single(updates);
        Run(rig, monitor, Frame);
        Assert.Equal(["O[1] B[]", "O[1,2] B[]"], updates);

        Run(rig, monitor, 10f);
        Assert.Equal(2, updates.Count);

        // The lap clears the flags inside this call, with no Execute in between.
        monitor.Evt_PlayerPassedLap(true, 2000f);
        Assert.Equal(["O[1] B[]", "O[1,2] B[]", "O[] B[]"], updates);
        Assert.Equal(0f, monitor.GetCurrentLapTime(true));
    }

    [Fact]
    public void Before_its_first_lap_a_car_is_judged_against_four_seconds_and_the_other_lane_is_left_alone()
    {
        using var rig = new TrackRig(Frame);
        var monitor = new RedFlagMonitor();
        var updates = Record(monitor);
        // The blue car keeps lapping every 2 s.
        for (int lap = 0; lap < 17; lap++)
        {
            Run(rig, monitor, 2f);
            monitor.Evt_PlayerPassedLap(false, 2000f);
        }

        Assert.Equal(["O[1] B[]", "O[1,2] B[]"], updates);
        Assert.False(monitor.HasFlag(false, RedFlag.CarMightBeOffTrack));
    }

    [Fact]
    public void A_car_that_lapped_with_its_gate_down_and_missed_its_pit_is_flagged_once_until_it_arrives()
    {
        using var rig = new TrackRig(Frame);
        var monitor = new RedFlagMonitor();
        var updates = Record(monitor);
        rig.Orange.IsInPit = true;
        rig.Blue.IsPitDown = true;
        monitor.Evt_PlayerPassedLap(false, 1000f);

        // Counted from the lap, the flag is still down after 0.625 s and up after 0.75 s, sooner
        // than another one-second lap would take.
        Run(rig, monitor, 0.625f);
        Assert.Empty(updates);
        Run(rig, monitor, Frame);
        Assert.Equal(["O[] B[3]"], updates);

        // Long past twice and eight times its last lap: the timing flags stay off while the pit flag holds.
        Run(rig, monitor, 20f);
        Assert.Single(updates);
        Assert.False(monitor.HasFlag(false, RedFlag.CarMightBeOffTrack));

        // A lap does not clear it.
        monitor.Evt_PlayerPassedLap(false, 1000f);
        Run(rig, monitor, 1f);
        Assert.Single(updates);

        rig.Blue.IsInPit = true;
        Run(rig, monitor, Frame);
        Assert.Equal(["O[] B[3]", "O[] B[]"], updates);
        Assert.Equal(0f, monitor.GetCurrentLapTime(false));
    }

    [Fact]
    public void A_pit_flag_replaces_the_timing_flags_in_the_same_update_and_the_pit_clears_every_flag()
    {
        using var rig = new TrackRig(Frame);
        var monitor = new RedFlagMonitor();
        var updates = Record(monitor);
        rig.Blue.IsInPit = true;
        monitor.Evt_PlayerPassedLap(true, 1000f);
        Run(rig, monitor, 9f);
        Assert.Equal(["O[1] B[]", "O[1,2] B[]"], updates);

        // The gate went down as the car stood; only a lap with the gate down arms the pit check.
        rig.Orange.IsPitDown = true;
        Run(rig, monitor, 1f);
        Assert.Equal(2, updates.Count);

        // This lap clears the timing flags in an update of its own. Since the gate is down it also
        // arms the pit check, which raises flag 3 in a later update.
        monitor.Evt_PlayerPassedLap(true, 1000f);
        Run(rig, monitor, 1f);
        Assert.Equal(["O[1] B[]", "O[1,2] B[]", "O[] B[]", "O[3] B[]"], updates);

        rig.Orange.IsInPit = true;
        Run(rig, monitor, Frame);
        Assert.Equal("O[] B[]", updates[^1]);
        Assert.Equal(5, updates.Count);
    }

    [Fact]
    public void The_host_sends_one_message_with_both_lists_per_change_and_handles_it_itself()
    {
        using var net = new NetServiceFixture();
        using var rig = new TrackRig(ownHost: false);
        var received = new List<string>();
        net.Step();
        net.Net.Register<RedFlagEventMessage>(m => received.Add(Describe(m.Flags)));
        var monitor = new RedFlagMonitor();
        monitor.Evt_FlagsUpdated += RedFlagMonitor.SendFlags;

        // 33 s without a lap carries both cars past 8 s and 32 s. The four messages come in pairs,
        // one for each car's change, so the odd positions hold the states in which both cars have
        // the new flag.
        for (int i = 0; i < (int)(33f / NetServiceFixture.FrameTime); i++)
        {
            net.Step();
            monitor.Execute();
        }

        Assert.Equal(["O[1] B[1]", "O[1,2] B[1,2]"], received.Where((_, i) => i % 2 == 1));
        Assert.Equal(4, received.Count);
        Assert.Equal("O[1] B[]", received[0]);
    }

    private static List<string> Record(RedFlagMonitor monitor)
    {
        var updates = new List<string>();
        // The lists are turned into text at once, so later changes to them cannot alter the
        // history.
        monitor.Evt_FlagsUpdated += flags => updates.Add(Describe(flags));
        return updates;
    }

    private static string Describe(RedFlagMonitor.PlayerFlags flags) =>
        "O[" + string.Join(",", flags.OrangeFlags.Cast<int>()) + "] B[" + string.Join(",", flags.BlueFlags.Cast<int>()) + "]";

    private static void Run(TrackRig rig, RedFlagMonitor monitor, float seconds)
    {
        // Rounds to whole frames, so 6 s is 48 steps. Time moves first, and Execute then judges
        // the new frame.
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            rig.Step();
            monitor.Execute();
        }
    }
}
