/*
 * Feeds FrameProbe made-up frame times and checks the totals and report for each phase.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class FrameProbeTests
{
    [Fact]
    public void FramesAreCountedPerPhaseAndTheSlowestKeepTheirPhase()
    {
        string phase = "Main/Lobby";
        // The delegate reads the variable at call time, so reassigning phase files later frames
        // elsewhere.
        var probe = new FrameProbe(60) { Phase = () => phase };
        probe.Record(40.0, 1);
        probe.Record(10.0, 2);
        phase = "Main/Race";
        probe.Record(20.0, 3);
        probe.Record(30.0, 4);
        probe.Record(12.0, 5);

        // At 60 fps two budgets are 33.3 ms, so only the 40 ms frame counts as over.
        Assert.Equal((2L, 25.0, 1L, 40.0, 1L), probe.Totals("Main/Lobby"));
        Assert.Equal((3L, 62.0 / 3, 0L, 30.0, 4L), probe.Totals("Main/Race"));
        Assert.Equal(1, probe.OverTwoBudgets);
        string report = probe.Report();
        Assert.Contains("slowest: 40.00 ms (frame 1, Main/Lobby), 30.00 ms (frame 4, Main/Race)", report);
        Assert.Contains("Main/Race 3 frames, mean 20.67 ms, 0 over 33.3 ms, slowest 30.00 ms (frame 4)", report);
    }
}
