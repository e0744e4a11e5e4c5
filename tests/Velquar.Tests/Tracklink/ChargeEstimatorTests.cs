/*
 * Checks the two levels an estimator keeps for a lane, its charge and its too-slow level, against
 * numbers worked out by hand. A fed packet reaches the track service at once, but the levels move
 * when a frame is stepped, so the tests feed, step and then read. The charge follows voltages
 * reported in the pit and drains outside it, while the too-slow level heads for a target computed
 * from the best accepted lap.
 */
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Tracklink;

// Frames of 0.25 s; the orange lane is this phone's own car.
public class ChargeEstimatorTests
{
    private static ChargeEstimator Orange(TrackRig rig) => rig.Track.GetChargeEstimator(Ownership.Mine)!;

    private static byte[] InPit(ushort voltage) => StatusPacket.Of(orange: 0x30, orangeVoltage: voltage);

    private static byte[] GateUp => StatusPacket.Of(orange: 0x40);

    /// <summary>
    /// The lap counts when the 0x08 flag falls, so the second packet both completes the crossing
    /// and carries its time. It also leaves the flag clear for the next lap.
    /// </summary>
    private static void Lap(TrackRig rig, ushort ms, bool orange = true)
    {
        rig.Feed(orange ? StatusPacket.Of(orange: 0x08) : StatusPacket.Of(blue: 0x08));
        rig.Feed(orange ? StatusPacket.Of(orangeLapMs: ms) : StatusPacket.Of(blueLapMs: ms));
    }

    [Fact]
    public void WithNoConfidenceAReadingIsBlendedInByHalves()
    {
        using var rig = new TrackRig();
        rig.Feed(StatusPacket.Of(orangeVoltage: 300));
        rig.Step();
        Assert.Equal(0f, Orange(rig).CurrentChargeADC); // never out of the pit yet

        rig.Feed(InPit(300));
        var estimates = new List<float>();
        // The packet is fed once, yet each frame blends it in again, halving the gap to 300.
        for (int i = 0; i < 3; i++)
        {
            rig.Step();
            estimates.Add(Orange(rig).CurrentChargeADC);
        }
        Assert.Equal([150f, 225f, 262.5f], estimates);
    }

    [Theory]
    [InlineData(215, 200f)] // more than one second of charging above
    [InlineData(205, 202.5f)]
    [InlineData(190, 200f)] // more than 5.8 below
    public void WithFullConfidenceOnlyBelievableReadingsCount(ushort reading, float expected)
    {
        using var rig = new TrackRig();
        rig.Feed(InPit(300));
        rig.Step();
        rig.Feed(InPit(250));
        rig.Step();
        Assert.Equal(200f, Orange(rig).CurrentChargeADC);

        // Both packets arrive before a single frame, so nothing drains from 200 in between. 205 is
        // then averaged in, (200 + 205) / 2 = 202.5, while 215 and 190 are dropped whole.
        rig.Feed(GateUp, InPit(reading));
        rig.Step();
        Assert.Equal(expected, Orange(rig).CurrentChargeADC);
    }

    [Fact]
    public void OutOfThePitTheEstimateDrainsFromTheLevelItLeftWith()
    {
        using var rig = new TrackRig();
        // Halving from 0 gives 175, 275 and then 300.
        foreach (ushort reading in new ushort[] { 350, 375, 325 })
        {
            rig.Feed(InPit(reading));
            rig.Step();
        }
        Assert.Equal(300f, Orange(rig).CurrentChargeADC);

        rig.Feed(GateUp);
        // Forty frames are 10 s at 2.9 a second, so 300 loses 29. The gate packet's own voltage of
        // 0 is not taken as a reading.
        rig.StepFrames(40);
        Assert.Equal(271f, Orange(rig).CurrentChargeADC, 3);
    }

    [Theory]
    [InlineData("1200", false)] // the first lap is never timed
    [InlineData("1200 1200", true)]
    [InlineData("1000 1500", true)]
    [InlineData("1600 1600 900 900", false)]
    [InlineData("1600 pit 1200", false)] // the first lap after a pit exit is skipped again
    [InlineData("1600 pit 1600 1200", true)]
    public void OnlyCleanPlausibleLapsSetTheBest(string laps, bool levelMoves)
    {
        using var rig = new TrackRig();
        foreach (string lap in laps.Split(' '))
        {
            if (lap == "pit") rig.Feed(InPit(300), GateUp);
            else Lap(rig, ushort.Parse(lap));
        }
        // One frame is enough to show whether a best was set. Had 1600 been accepted, its target
        // of about 369.7 would have moved the level.
        rig.Step();
        Assert.Equal(levelMoves, Orange(rig).CurrentTooSlowADC != ChargeEstimator.InitialTooSlowADC);
    }

    [Fact]
    public void TooSlowLevelStepsByItsTargetsDistanceFromTheInitialLevelOverSevenSeconds()
    {
        using var rig = new TrackRig();
        Lap(rig, 1500);
        Lap(rig, 1500);
        // The target for 1.5 s is about 343.36, which is 21.36 above 322. One second covers a
        // seventh of that, 3.05.
        rig.StepFrames(4);
        Assert.Equal(325.05f, Orange(rig).CurrentTooSlowADC, 2);

        // That makes 11 s in all, past the 7 s, so the level must stop exactly on its target and
        // not overshoot.
        rig.StepFrames(40);
        float target = (1.5f - 1.62f) / 0.011f * 2.9f + 375f;
        Assert.Equal(target, Orange(rig).CurrentTooSlowADC);

        // A faster best later: the step is the new target's distance from 322 over 7 s, whatever the level stands at.
        Lap(rig, 1420);
        float faster = (1.42f - 1.62f) / 0.011f * 2.9f + 375f;
        float before = Orange(rig).CurrentTooSlowADC;
        rig.StepFrames(1);
        Assert.Equal(before - (faster - ChargeEstimator.InitialTooSlowADC) * 0.25f / ChargeEstimator.TooSlowAdjustmentDuration,
            Orange(rig).CurrentTooSlowADC, 3);
    }

    [Fact]
    public void EachEstimatorIgnoresTheOtherLane()
    {
        using var rig = new TrackRig();
        rig.Feed(StatusPacket.Of(blue: 0x30, blueVoltage: 300), StatusPacket.Of(blue: 0x40));
        Lap(rig, 1200, orange: false);
        Lap(rig, 1200, orange: false);
        rig.StepFrames(2);

        Assert.Equal((0f, ChargeEstimator.InitialTooSlowADC), (Orange(rig).CurrentChargeADC, Orange(rig).CurrentTooSlowADC));
        // Proves that the blue laps registered, so orange's untouched levels mean something.
        Assert.NotEqual(ChargeEstimator.InitialTooSlowADC, rig.Track.GetTooSlowADC(false));
    }
}
