using Engine;
using Engine.Hosting;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.AR;

namespace Velquar.Tests.World;

/// <summary>A headless host with the AR rig (no interactive driver) and the signals the tracker raised.</summary>
internal sealed class TrackerRig : IDisposable
{
    public TrackerRig(float frameTime = 1f / 30f, HeadlessHost? host = null)
    {
        OwnsHost = host is null;
        Host = host ?? new HeadlessHost(frameTime, capDelta: false);
        var services = new GameObject("Services");
        Parts = ArRig.Build(services.Transform, new ArSdk(new FrameClock(), TargetDatabase.Default()), interactive: false);
        Tracker.OnTrackingUpdate += Signals.Add;
        Host.Step();
    }

    private bool OwnsHost { get; }

    public HeadlessHost Host { get; }

    public ArRig.Parts Parts { get; }

    public ArSdk Sdk => Parts.Sdk;

    public TrackerService Tracker => Parts.Tracker;

    public List<bool> Signals { get; } = [];

    /// <summary>Puts the AR camera where a pose of the phone would put it, as a detection does.</summary>
    public void PlaceCamera(PhonePose pose) => Parts.Camera.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);

    public PhonePose Guide => Sdk.Database.GuideView;

    /// <summary>The guide view turned half round the track: far outside the pose limits.</summary>
    public PhonePose Opposite => new(Quaternion.AngleAxis(180f, Vector3.Up) * Guide.Position, Quaternion.AngleAxis(180f, Vector3.Up) * Guide.Rotation);

    public void Dispose()
    {
        if (OwnsHost) Host.Dispose();
    }
}
