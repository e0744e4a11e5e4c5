using Engine;
using Engine.Hosting;
using Kovarin.Scenes;
using Platform.AR;
using Platform.TrackSim;
using Velquar.Testing;

namespace Velquar.Tests.World;

/// <summary>The world drawn through the AR camera lies on the track that the phone camera films.</summary>
public sealed class RegistrationTests
{
    // The surface is dark grey, the room around it brown: the track is where red does not stand out.
    private const float Outer = WorldScene.OuterRadius, Inner = WorldScene.OuterRadius * StandInTrackModel.InnerShare;
    private const float Height = StandInTrackModel.SurfaceHeight, Margin = 0.02f;

    private static bool IsSurface(Color c) => c.r < 0.3f && c.g < 0.3f && c.b < 0.3f && MathF.Abs(c.r - c.b) < 0.08f;

    [DisplayFact]
    public void TheWorldsTrackEdgeFallsOnTheTracksEdgeInTheCameraImageFromSeveralPoses()
    {
        PhonePose[] poses =
        [
            TargetDatabase.Default().GuideView,
            PhonePose.LookingAt(new Vector3(-0.5f, 0.4f, -0.45f), new Vector3(0f, 0f, 0f)),
            PhonePose.LookingAt(new Vector3(0.35f, 0.7f, -0.3f), new Vector3(0.05f, 0f, 0f)),
            PhonePose.LookingAt(new Vector3(0.55f, 0.45f, 0.4f), new Vector3(0f, 0f, 0.05f)),
        ];
        var model = new DetectionModel(TargetDatabase.Default());
        foreach (PhonePose pose in poses)
        {
            Sighting seen = model.Look(pose, 60f, 16f / 9f);
            Assert.True(seen.VisibleFraction >= 0.8f && seen.ApparentSize >= 0.04f, $"{pose} sees {seen}");
        }
        RegistrationProbe probe;
        using (var host = new WindowedHost { FrameLimit = 600 })
        {
            var rig = ArRig.Build(new GameObject("Services").Transform, interactive: false);
            rig.Sdk.GuideViewMode = GuideViewMode.None;
            rig.PhysicalTrack.Track = new SimulatedTrack(new VirtualSimClock(), 3);
            rig.Tracker.TrackerEnabled = true;
            Vector3[] World(float radius, float height) =>
                WorldScene.Outline(radius, 64, height).Select(p => rig.Target.Transform.TransformPoint(p)).ToArray();
            probe = rig.Camera.GameObject.AddComponent<RegistrationProbe>(p =>
            {
                p.Sdk = rig.Sdk;
                p.Phone = rig.PhoneCamera;
                p.ArCamera = rig.Camera;
                p.Poses = poses;
                // Just inside both edges of the band, and two centimetres beyond each: a shift either way fails one or the other.
                p.WorldPoints = [.. World(Outer - 0.004f, Height), .. World(Inner + 0.004f, Height)];
                p.ControlPoints = [.. World(Outer + Margin, Height), .. World(Inner - Margin, Height)];
                p.IsTrack = IsSurface;
            });
            host.Run();
        }

        Assert.True(poses.Length == probe.Results.Count, probe.State);
        Assert.All(probe.Results, r =>
        {
            Assert.True(r.Inside >= 40, $"only {r.Inside} of the curve's points are in the picture");
            Assert.Equal(r.Inside, r.OnTrack);
            // The same reading finds the room beside the track, so it tells the two apart.
            Assert.True(r.ControlInside >= 20, $"only {r.ControlInside} control points are in the picture");
            Assert.Equal(0, r.ControlOnTrack);
        });
    }
}
