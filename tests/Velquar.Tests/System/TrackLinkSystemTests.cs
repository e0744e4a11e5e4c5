using Kovarin.Service;
using Platform.TrackSim;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// The game's track link end to end in one process: the track service and the connection service on the BLE
/// stack, in front of the simulated track on a virtual clock stepped with the frames.
/// </summary>
public sealed class TrackLinkSystemTests
{
    private const int Laps = 5;

    [Fact]
    public void ConnectedTrackCountsTheSimulatorsLapsAndObeysPitAndChargeCommands()
    {
        using var rig = new VORNServiceRig();
        rig.TrackService.FindTrack();
        Assert.True(rig.StepUntil(() => rig.Connections == 1, 3f), "no connection");
        Assert.Equal(rig.Track.Address, Engine.PlayerPrefs.GetString(Kovarin.Config.KeyTrackUniqueId));

        rig.TrackService.SetPit(true, false);
        rig.TrackService.SetPit(false, false);
        rig.TrackService.SetRacing(true);
        Assert.True(rig.StepUntil(() => SimLaps(rig, TrackLane.Orange) >= Laps && SimLaps(rig, TrackLane.Blue) >= Laps, 20f), "the cars did not drive");
        rig.StepUntil(() => false, 0.2f);

        Assert.Equal(SimLaps(rig, TrackLane.Orange), rig.TrackService.GetLapCount(true));
        Assert.Equal(SimLaps(rig, TrackLane.Blue), rig.TrackService.GetLapCount(false));

        // Gate down: the orange car takes its pit and stops on the dock; full-speed charging fills it up.
        rig.TrackService.SetCharging(true, 1f, false);
        rig.TrackService.SetPit(true, true);
        Assert.True(rig.StepUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.Docked, 5f), "the orange car did not dock");
        Assert.True(rig.Track.GetCar(TrackLane.Orange).GateDown);
        Assert.Equal(0, rig.Track.Command.Orange & CommandPacket.ChargeCodeMask);
        float docked = rig.Track.GetCar(TrackLane.Orange).Voltage;
        rig.RunFor(2f);
        Assert.True(rig.Track.GetCar(TrackLane.Orange).Voltage > docked + 5f, "the dock did not charge");
        Assert.NotEqual(CarPlace.Docked, rig.Track.GetCar(TrackLane.Blue).Place);
    }

    [Fact]
    public void DroppedLinkIsReportedAndReconnectedAndTheLapsCarryOn()
    {
        using var rig = new VORNServiceRig();
        rig.Connect();
        rig.TrackService.SetPit(true, false);
        rig.TrackService.SetRacing(true);
        Assert.True(rig.StepUntil(() => SimLaps(rig, TrackLane.Orange) >= 2, 10f));
        rig.StepUntil(() => false, 0.2f);
        int carried = rig.TrackService.GetLapCount(true);
        Assert.Equal(SimLaps(rig, TrackLane.Orange), carried);

        rig.Track.DropLink();
        Assert.True(rig.StepUntil(() => rig.Disconnections.Count == 1, 1f), "no disconnection");
        Assert.False(rig.Disconnections[0]);
        Assert.False(rig.Service.isConnected);

        rig.TrackService.ReconnectToTrack();
        Assert.True(rig.StepUntil(() => rig.Connections == 2, 3f), "no reconnection");
        Assert.True(rig.StepUntil(() => SimLaps(rig, TrackLane.Orange) >= 2, 10f), "the track took no commands after the reconnection");
        rig.StepUntil(() => false, 0.2f);

        Assert.Equal(carried + SimLaps(rig, TrackLane.Orange), rig.TrackService.GetLapCount(true));
    }

    private static int SimLaps(VORNServiceRig rig, TrackLane lane) => rig.Track.GetCar(lane).LapCount;
}
