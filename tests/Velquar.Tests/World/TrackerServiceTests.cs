/*
 * Checks how the tracker service turns target status changes into found and lost signals, and when
 * it restarts the tracker. TrackerRig supplies the AR objects and collects each signal in order,
 * true for found and false for lost. Some tests call the status handler directly after placing the
 * camera at the guide view or opposite it, while others enable the tracker and let the simulated
 * SDK run through the host's frames. The restarts are read from the object tracker's list of
 * operations.
 */
using Engine;
using Kovarin;
using Kovarin.Service;
using Platform.AR;
using Velquar.Tests.Analytics;
using static Platform.AR.TargetStatus;

namespace Velquar.Tests.World;

public sealed class TrackerServiceTests
{
    [Fact]
    public void OnlyTheFirstDetectionAfterALossIsPoseTested()
    {
        using var rig = new TrackerRig();
        // Drops whatever was signalled during the rig's first frame, so the lists below hold only
        // this test's changes.
        rig.Signals.Clear();
        rig.PlaceCamera(rig.Guide);

        rig.Tracker.OnTargetStatusChanged(NoPose, Detected);
        // From here on a bad pose no longer matters: no further test until the track is lost.
        rig.PlaceCamera(rig.Opposite);
        rig.Tracker.OnTargetStatusChanged(Detected, Tracked);
        rig.Tracker.OnTargetStatusChanged(Tracked, ExtendedTracked);
        rig.Tracker.OnTargetStatusChanged(ExtendedTracked, Tracked);
        Assert.Equal([true, true, true, true], rig.Signals);

        // Limited counts as a loss and signals the first false. The next detection is therefore
        // tested again, and with the camera still on the opposite side it is rejected, which gives
        // the second false and a count of 1.
        rig.Tracker.OnTargetStatusChanged(Tracked, Limited);
        rig.Tracker.OnTargetStatusChanged(Limited, Detected);
        Assert.Equal([true, true, true, true, false, false], rig.Signals);
        Assert.Equal(1, rig.Tracker.RejectedScanCount);
    }

    [Fact]
    public void ExtendedTrackingFirstIsAcceptedWithoutATestAndAnUnknownStatusIsALoss()
    {
        using var rig = new TrackerRig();
        rig.Signals.Clear();
        // This pose would fail the test, so the acceptance below shows that no test was made.
        rig.PlaceCamera(rig.Opposite);

        rig.Tracker.OnTargetStatusChanged(NoPose, ExtendedTracked);
        rig.Tracker.OnTargetStatusChanged(ExtendedTracked, (TargetStatus)42);

        Assert.Equal([true, false], rig.Signals);
        Assert.Equal(0, rig.Tracker.RejectedScanCount);
    }

    [Fact]
    public void ARejectedFirstDetectionRestartsTheTrackerAndTheNextOneIsAccepted()
    {
        using var rig = new TrackerRig();
        // Only the first detection gets the wrong pose; the one after the restart is right.
        rig.Sdk.Faults.WrongPoseDetections = 1;
        rig.Tracker.TrackerEnabled = true;

        // The wrong pose is detected, rejected and forgotten; the camera then finds the right one.
        Assert.True(rig.Host.RunUntil(() => rig.Signals.Contains(true), 300), "the track was never accepted");

        Assert.Equal(1, rig.Tracker.RejectedScanCount);
        // Exactly one restart, in this order. A second rejection would have added four more
        // entries.
        Assert.Equal(["Stop", "Deactivate orlund-velquar-track", "Activate orlund-velquar-track", "Start"], rig.Sdk.TrackerManager.GetObjectTracker()!.Operations);
        // The run stops at the first true, so the entry before it is the false from the rejection.
        Assert.False(rig.Signals[^2]);
        Assert.Equal(TargetStatus.Detected, rig.Sdk.Status);
        rig.Host.StepFrames(3);
        Assert.Equal(TargetStatus.Tracked, rig.Sdk.Status);
        // The AR camera now stands where the phone is, relative to the world's track.
        Assert.True(Vector3.Distance(rig.Guide.Position, rig.Parts.Camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ALossReachesTheAnalyticsOnlyOnceTheAppHasLeftItsFirstState()
    {
        var endpoint = new CapturingHandler();
        using var analytics = new AnalyticsFixture(endpoint);
        // The rig borrows the fixture's host, so both run on the same frames and the rig leaves
        // the disposal to the fixture.
        using var rig = new TrackerRig(host: analytics.Host);

        // This loss happens while the app is still in its first state, so the status must keep its
        // initial text.
        rig.Tracker.OnTargetStatusChanged(Tracked, NoPose);
        Assert.Equal(TreasureAnalyticsService.NullText, analytics.Service.ar_Status);

        analytics.Service.navState = MobileAppState.Scan;
        rig.Tracker.OnTargetStatusChanged(NoPose, Limited);
        analytics.Upload();

        Assert.Equal("connection_lost", analytics.Service.ar_Status);
        // There were two losses but only one record, so the first one was not sent later either.
        Assert.Single(RecordBodies.GameRecords(endpoint.Bodies), r => (string?)r["Event"] == "ArConnection");
    }

    [Fact]
    public void FiveQuickTapsRestartTheTrackerAndAPauseStartsTheCountAgain()
    {
        // Frames of 0.5 s put that much time between taps in the loops, which still counts as
        // quick.
        using var rig = new TrackerRig(frameTime: 0.5f);
        var tracker = rig.Sdk.TrackerManager.GetObjectTracker()!;
        rig.Host.Step(1.5f);

        for (int i = 0; i < 4; i++)
        {
            rig.Tracker.BtnEvt_ResetTracking();
            rig.Host.Step();
        }
        // Four taps are one short of the five needed, so nothing has happened yet.
        Assert.Empty(tracker.Operations);
        rig.Tracker.BtnEvt_ResetTracking();
        Assert.Equal("Stop", tracker.Operations[0]);

        // A 1.5 s pause: this tap only starts a new count.
        int operations = tracker.Operations.Count;
        rig.Host.Step(1.5f);
        // These four taps would complete a count carried over from before the pause, but a new
        // count only reaches four.
        for (int i = 0; i < 4; i++)
        {
            rig.Tracker.BtnEvt_ResetTracking();
            rig.Host.Step();
        }
        Assert.Equal(operations, tracker.Operations.Count);
    }

    [Fact]
    public void TheOverlaysTextShowsTheDiagnosticsLineWhileItIsShown()
    {
        using var rig = new TrackerRig();
        var text = Engine.GameObject.Create<Engine.UI.RectTransform>("DebugText").AddComponent<Engine.UI.Text>();
        new GameObject("DebugService").AddComponent<DebugService>(d => d.DebugText = text);
        // At the guide view itself each deviation is 0 and the pose is valid, which makes the
        // whole line predictable.
        rig.PlaceCamera(rig.Guide);
        rig.Host.Step();

        // The match is exact, including punctuation and line breaks.
        Assert.Equal("Is pose valid: True, \nx: 0\ny: , 0, \nz: 0, \ndistance: 0, \nscans: 0", text.Content);
        Assert.Equal(text.Content, rig.Tracker.DebugText);
    }

    [Fact]
    public void WithoutATrackerTheResetDoesNothing()
    {
        using var rig = new TrackerRig();
        rig.Sdk.Faults.NoTracker = true;
        rig.Tracker.ResetTracking();
        // The fault is lifted first because the check needs the tracker to read its operations.
        rig.Sdk.Faults.NoTracker = false;
        Assert.Empty(rig.Sdk.TrackerManager.GetObjectTracker()!.Operations);
    }

    [Fact]
    public void SwitchedOffBeforeTheRuntimeIsReadyTheCameraStaysOff()
    {
        using var rig = new TrackerRig();
        rig.Tracker.TrackerEnabled = true;
        rig.Tracker.TrackerEnabled = false;
        Assert.False(rig.Parts.CameraBehaviour.Enabled);

        // Long enough for initialisation to finish, as the state below confirms, so the camera is
        // off because the switch-off was kept and not because the runtime is still starting.
        rig.Host.RunFor(1f);

        Assert.Equal(InitState.Initialised, rig.Sdk.Runtime.State);
        Assert.False(rig.Parts.CameraBehaviour.Enabled);
        Assert.Equal(1, rig.Sdk.Runtime.InitialiseRequests);

        // Initialised: switching on asks nothing more of the runtime.
        rig.Tracker.TrackerEnabled = true;
        Assert.True(rig.Parts.CameraBehaviour.Enabled);
        Assert.Equal(1, rig.Sdk.Runtime.InitialiseRequests);
    }

    [Fact]
    public void WithThePermissionRefusedTheRuntimeWaitsForEver()
    {
        using var rig = new TrackerRig();
        // Set before the tracker is switched on, because that is what makes the runtime ask for
        // the camera.
        rig.Sdk.Runtime.Permission = CameraPermission.Denied;
        rig.Tracker.TrackerEnabled = true;

        // Five times as long as the run in which initialisation completes when permission is not
        // refused.
        rig.Host.RunFor(5f);

        Assert.Equal(InitState.WaitingForPermissions, rig.Sdk.Runtime.State);
        Assert.DoesNotContain(true, rig.Signals);
    }

}
