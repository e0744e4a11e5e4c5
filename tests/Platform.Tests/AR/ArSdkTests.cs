/*
 * Runs the simulated AR SDK on a virtual clock and checks which target statuses an app would be
 * told about. Running starts an initialised SDK with its camera on and a Recorder attached; Run
 * then advances clock and SDK together, one 30th of a second at a time. Setting a pose, fault or
 * brightness changes what the next step reports, so tests run at least one frame before reading
 * the status. No real time passes.
 */
using Engine;
using Platform.AR;
using Platform.TrackSim;
using Platform.Tests.TrackSim;
using static Platform.AR.TargetStatus;

namespace Platform.Tests.AR;

public sealed class ArSdkTests
{
    private const double Frame = 1.0 / 30.0;

    private sealed class Recorder : ITargetStatusHandler
    {
        public List<TargetStatus> Seen { get; } = [];

        /// <summary>
        /// Keeps only the new status, so a list of them reads as the path taken.
        /// </summary>
        public void OnTargetStatusChanged(TargetStatus previousStatus, TargetStatus newStatus) => Seen.Add(newStatus);
    }

    private static (ArSdk Sdk, VirtualSimClock Clock, Recorder Handler) Running()
    {
        var clock = new VirtualSimClock();
        var sdk = new ArSdk(clock, TargetDatabase.Default()) { CameraRunning = true };
        sdk.Runtime.RequestInitialise();
        // Initialisation is only requested above; it finishes once the clock has moved on.
        clock.Advance(1);
        Assert.True(sdk.Runtime.IsInitialised);
        var handler = new Recorder();
        // Registered before the first Step, so the handler also sees the opening NoPose.
        sdk.RegisterStatusHandler(handler);
        return (sdk, clock, handler);
    }

    private static void Run(ArSdk sdk, VirtualSimClock clock, double seconds)
    {
        // A part of a frame counts as a whole one, and passing Frame itself runs exactly one step.
        for (double t = 0; t < seconds; t += Frame)
        {
            // The clock moves first, so the step already sees the new time.
            clock.Advance(Frame);
            sdk.Step();
        }
    }

    [Fact]
    public void FromTheGuideViewTheTrackIsDetectedThenTrackedAndLostWhenTheCameraLooksAwayLongEnough()
    {
        var (sdk, clock, handler) = Running();

        Run(sdk, clock, 0.3);
        Assert.Equal([NoPose], handler.Seen);
        Run(sdk, clock, 0.5);
        Assert.Equal([NoPose, Detected, Tracked], handler.Seen);

        // Looking at the sky: the device keeps the pose for a while, then gives it up.
        Quaternion from = sdk.PhonePose.Rotation, to = Quaternion.Euler(-80f, 0f, 0f);
        for (int i = 1; i <= 30; i++)
        {
            // Turns from the fixed starting rotation, not from the current one, so the fraction i
            // / 30 grows evenly and ends exactly at the target after one second.
            sdk.PhonePose = sdk.PhonePose with { Rotation = Quaternion.Slerp(from, to, i / 30f) };
            Run(sdk, clock, Frame);
        }
        // After the turn the pose is still held in the extended state; three more seconds are
        // enough for it to be dropped.
        Assert.Equal(ExtendedTracked, sdk.Status);
        Run(sdk, clock, 3);
        Assert.Equal([NoPose, Detected, Tracked, ExtendedTracked, NoPose], handler.Seen);
    }

    [Theory]
    [InlineData(0f, 3f, -3f, false)]   // far away
    [InlineData(0f, -0.3f, -0.6f, false)] // under the table
    [InlineData(0f, 0.45f, -0.6f, true)]  // the guide view
    public void TheCameraSeesTheTrackOnlyFromAPlausiblePlace(float x, float y, float z, bool detected)
    {
        var (sdk, clock, _) = Running();
        sdk.PhonePose = PhonePose.LookingAt(new Vector3(x, y, z), Vector3.Zero);
        sdk.GuideViewMode = GuideViewMode.None;

        // Well beyond the 0.8 s in which the guide view test reaches Tracked, so a missing pose is
        // not merely a late one.
        Run(sdk, clock, 1.5);

        Assert.Equal(detected, sdk.HasPose);
    }

    [Fact]
    public void AStopOfTheTrackerForgetsThePoseAndTheSearchStartsAgain()
    {
        var (sdk, clock, handler) = Running();
        Run(sdk, clock, 1);
        var tracker = sdk.TrackerManager.GetObjectTracker()!;

        tracker.Stop();
        // The data sets are switched off and on again while the tracker is stopped, and both calls
        // must report success.
        foreach (var set in tracker.GetDataSets())
        {
            Assert.True(tracker.DeactivateDataSet(set));
            Assert.True(tracker.ActivateDataSet(set));
        }
        tracker.Start();
        // The old status stands until the next step, which is the one that reports the loss.
        Assert.Equal(Tracked, sdk.Status);
        Run(sdk, clock, Frame);
        Assert.Equal(NoPose, sdk.Status);
        Run(sdk, clock, 1);

        Assert.Equal([NoPose, Detected, Tracked, NoPose, Detected, Tracked], handler.Seen);
    }

    [Fact]
    public void FaultsShowAsTheAppWouldSeeThem()
    {
        var (sdk, clock, handler) = Running();
        sdk.Faults.WrongPoseDetections = 1;
        Run(sdk, clock, 1);
        // The reported camera lies more than one unit from where the phone really is.
        Assert.True(Vector3.Distance(sdk.CameraPoseInTarget.Position, sdk.PhonePose.Position) > 1f, "the wrong pose was not reported");

        sdk.Faults.FlapSeconds = 0.5;
        // Two seconds cover several half-second flaps, enough for Limited to appear at least
        // twice.
        Run(sdk, clock, 2);
        Assert.True(handler.Seen.Count(s => s == Limited) >= 2, string.Join(",", handler.Seen));

        sdk.Faults.NoTracker = true;
        // The tracker is gone at once, but the status follows only with the next frame.
        Assert.Null(sdk.TrackerManager.GetObjectTracker());
        Run(sdk, clock, Frame);
        Assert.Equal(NoPose, sdk.Status);
    }

    [Fact]
    public void AForcedStatusHoldsWhateverTheCameraSeesAndDarknessLimitsThePose()
    {
        var (sdk, clock, handler) = Running();
        // Forced on the very first frame, before a search has found anything.
        sdk.ForcedStatus = ExtendedTracked;
        Run(sdk, clock, Frame);
        Assert.Equal(ExtendedTracked, sdk.Status);
        sdk.ForcedStatus = null;
        // Tracked comes within 0.2 s here, sooner than a search from nothing, which still has no
        // pose after 0.3 s.
        Run(sdk, clock, 0.2);
        Assert.Equal(Tracked, sdk.Status);

        // Darkness lowers the status to Limited without losing the pose: one bright frame brings
        // Tracked back with no new detection.
        sdk.Brightness = 0.05f;
        Run(sdk, clock, Frame);
        Assert.Equal(Limited, sdk.Status);
        sdk.Brightness = 1f;
        Run(sdk, clock, Frame);
        Assert.Equal(Tracked, sdk.Status);
    }

    [Fact]
    public void TheShippedTargetDatabaseLoadsAndAMalformedOneIsReported()
    {
        string folder = Path.Combine(RepoFiles.Root, "game", "assets", "ARTracking");
        var database = TargetDatabase.Load(folder);
        Assert.Equal(18, database.Outline.Count);
        Assert.Equal(0.92f, database.Size.x, 0.001f);

        // The data ends after eight bytes; the parser must report that as an InvalidDataException
        // with a readable message.
        var error = Assert.Throws<InvalidDataException>(() => TargetDatabase.ParseOutline([0x56, 0x51, 0x54, 0x44, 1, 0, 200, 0], "cut.dat"));
        Assert.Contains("cut short", error.Message);
    }
}
