/*
 * Checks that commands, lap counts, errors and link losses pass between the game's services and
 * the simulated track. A VORNServiceRig gives access to both ends: a test acts through
 * TrackService or directly on Track, steps the rig until the effect shows, and compares what the
 * two ends report. Effects need stepped frames to cross the link, so a test steps between an
 * action and the check that depends on it.
 */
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
    public void AVendorErrorCodeFromTheTrackReachesTheLogAndTheAnalyticsRecords()
    {
        using var rig = new VORNServiceRig();
        rig.Connect();
        rig.RunFor(0.5f);
        // Taken after connecting and compared as a difference, because the shared SDK's buffer may
        // already hold records from elsewhere in the process.
        int before = Platform.Analytics.AnalyticsSdk.Shared.BufferedCount;
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("ERRORTYPE: ", StringComparison.Ordinal));

        rig.Track.SetVendorError(TrackLane.Blue, 13);
        Assert.True(rig.StepUntil(() => rig.Logged("ERRORTYPE: 13"), 1f), "the code was not reported");

        Assert.Equal("13", rig.Analytics.error_name);
        Assert.True(Platform.Analytics.AnalyticsSdk.Shared.BufferedCount > before, "no analytics record");
        // The code was set on the blue lane, and which owner has that lane depends on the colour
        // setting, so either may carry it.
        Assert.Contains((Kovarin.TrackErrorType)13, new[] { Kovarin.Ownership.Mine, Kovarin.Ownership.Theirs }.Select(o => rig.TrackService.GetPlayerInfo(o).Error));
        rig.Track.SetVendorError(TrackLane.Blue, null);
    }

    [Fact]
    public void AChargingDockErrorReachesTheLaneAndTheGameStopsAskingForAnotherGatePosition()
    {
        using var rig = new VORNServiceRig();
        rig.Connect();
        rig.Track.SetChargingDockError(TrackLane.Orange, true);
        rig.Track.SetChargingDockError(TrackLane.Blue, true);
        Assert.True(rig.StepUntil(() => Errors(rig).All(e => e == Kovarin.TrackErrorType.ChargingDockError), 1f), "the dock error did not arrive");

        // The gate cannot be trusted to move: the command follows the gate as the track reports it.
        foreach (var ownership in new[] { Kovarin.Ownership.Mine, Kovarin.Ownership.Theirs })
        {
            Assert.Equal(rig.TrackService.GetPlayerInfo(ownership).IsPitDown, rig.TrackService.GetPlayerCommand(ownership).IsPitDown);
        }
        // Unlike a vendor code, a dock error reaches the lane's Error without an ERRORTYPE line.
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("ERRORTYPE: ", StringComparison.Ordinal));
    }

    private static IEnumerable<Kovarin.TrackErrorType> Errors(VORNServiceRig rig) =>
        new[] { Kovarin.Ownership.Mine, Kovarin.Ownership.Theirs }.Select(o => rig.TrackService.GetPlayerInfo(o).Error);

    [Fact]
    public void ConnectedTrackCountsTheSimulatorsLapsAndObeysPitAndChargeCommands()
    {
        using var rig = new VORNServiceRig();
        rig.TrackService.FindTrack();
        Assert.True(rig.StepUntil(() => rig.Connections == 1, 3f), "no connection");
        Assert.Equal(rig.Track.Address, Engine.PlayerPrefs.GetString(Kovarin.Config.KeyTrackUniqueId));

        // The first argument picks the lane, true for orange, and the second lowers the gate: both
        // gates go up here so the cars can leave.
        rig.TrackService.SetPit(true, false);
        rig.TrackService.SetPit(false, false);
        rig.TrackService.SetRacing(true);
        Assert.True(rig.StepUntil(() => SimLaps(rig, TrackLane.Orange) >= Laps && SimLaps(rig, TrackLane.Blue) >= Laps, 20f), "the cars did not drive");
        // The condition never holds, so this runs the full 0.2 seconds, giving the last laps time
        // to reach the service.
        rig.StepUntil(() => false, 0.2f);

        Assert.Equal(SimLaps(rig, TrackLane.Orange), rig.TrackService.GetLapCount(true));
        Assert.Equal(SimLaps(rig, TrackLane.Blue), rig.TrackService.GetLapCount(false));

        // Gate down: the orange car takes its pit and stops on the dock; full-speed charging fills it up.
        rig.TrackService.SetCharging(true, 1f, false);
        rig.TrackService.SetPit(true, true);
        Assert.True(rig.StepUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.Docked, 5f), "the orange car did not dock");
        Assert.True(rig.Track.GetCar(TrackLane.Orange).GateDown);
        // Full-speed charging is code 0 in the masked bits; the mask keeps the rest of the orange
        // command out of the check.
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
        // The test does not command racing again, so new laps show that the service resumes its
        // commands by itself after reconnecting.
        Assert.True(rig.StepUntil(() => SimLaps(rig, TrackLane.Orange) >= 2, 10f), "the track took no commands after the reconnection");
        rig.StepUntil(() => false, 0.2f);

        // The simulator counts from zero after the drop while the service adds to its old total: 2
        // laps carried and 2 new ones must read 4.
        Assert.Equal(carried + SimLaps(rig, TrackLane.Orange), rig.TrackService.GetLapCount(true));
    }

    /// <summary>
    /// Reads the simulator's own count without going over the link, which makes it the reference
    /// for GetLapCount.
    /// </summary>
    private static int SimLaps(VORNServiceRig rig, TrackLane lane) => rig.Track.GetCar(lane).LapCount;
}
