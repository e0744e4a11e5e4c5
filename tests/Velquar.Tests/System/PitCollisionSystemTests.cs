using Kovarin;
using Kovarin.Service;
using Platform.TrackSim;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// The pit gate against a car that reaches it while the gate still swings, on a simulated track that knocks such
/// a car off (<see cref="TrackSimSettings.GateStrikesCars"/>). A lowering sent to the track late in a lap knocks
/// the car off. The player's pit button defers such a press by one lap time; the retry then comes at the same
/// point of the next lap, where the swinging gate meets the car again.
/// </summary>
public sealed class PitCollisionSystemTests
{
    private static readonly TrackSimSettings Striking = new() { GateStrikesCars = true };

    [Fact]
    public void AGateLoweredLateInALapKnocksTheCarOff()
    {
        using var rig = LateInALap(out TrackLane mine);
        TrackService.I!.SetPit(Ownership.Mine, true);
        rig.RunFor(0.6f);
        Assert.True(rig.Track.GetCar(mine).StruckByGate);
    }

    [Fact]
    public void APitPressLateInALapIsDeferredByOneLapTime_SoItsRetryMeetsTheCarAtTheSamePointOfTheNextLap()
    {
        using var rig = LateInALap(out TrackLane mine);
        int lap = rig.SimLaps(mine);
        rig.Race.MyPlayerController!.Input_Race_PitClose();
        rig.RunFor(0.6f);
        Assert.False(rig.Track.GetCar(mine).StruckByGate);
        Assert.True(rig.Track.GetCar(mine).GateUp);

        Assert.True(rig.StepUntil(() => rig.Track.GetCar(mine).StruckByGate, 3f), "the retry did not come");
        // Sent late in the next lap, the retry's gate meets the car just after the lap sensor that follows.
        Assert.Equal(lap + 2, rig.SimLaps(mine));
    }

    /// <summary>A race whose local car has driven a few laps and is now in the last fifth of a lap.</summary>
    private static RaceRig LateInALap(out TrackLane mine)
    {
        var rig = new RaceRig(seed: 7, laps: 30, RaceSettings.Difficulty.EASY, Striking);
        Assert.True(rig.StepUntil(() => rig.Race.IsRacing, 60f), "the race did not start");
        TrackLane lane = RaceSettings.I.IsOrange ? TrackLane.Orange : TrackLane.Blue;
        Assert.True(rig.StepUntil(() => rig.SimLaps(lane) >= 3 && rig.Track.GetCar(lane).Place == CarPlace.OnTrack, 30f), "no laps");
        Assert.True(rig.StepUntil(() => rig.Track.GetCar(lane).Position is > 0.9f and < 0.95f, 5f), "the car did not come round");
        mine = lane;
        return rig;
    }
}
