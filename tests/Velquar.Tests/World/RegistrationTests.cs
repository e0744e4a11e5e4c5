using Engine;
using Engine.Hosting;
using Kovarin.Scenes;
using Platform.AR;
using Platform.TrackSim;
using Velquar.Testing;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.World;

/// <summary>The world drawn through the AR camera lies on the track that the phone camera films.</summary>
public sealed class RegistrationTests
{
    /// <summary>The divider's top, and how far beside it the control points lie: on the asphalt of either lane.</summary>
    private const float DividerHeight = 0.0045f, Margin = 0.03f;

    // The lane divider is the one white line on the dark asphalt between the two rails.
    private static bool IsDivider(Color c) => c.r > 0.6f && c.g > 0.6f && c.b > 0.6f;

    [DisplayFact]
    public void TheWorldsTrackCurveFallsOnTheLaneDividerInTheCameraImageFromSeveralPoses()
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
            WindowOpen.Open(host);
            var rig = ArRig.Build(new GameObject("Services").Transform, interactive: false);
            rig.Sdk.GuideViewMode = GuideViewMode.None;
            rig.PhysicalTrack.Track = new SimulatedTrack(new VirtualSimClock(), 3);
            rig.Tracker.TrackerEnabled = true;
            // Nothing stands in front of the divider: the loops and the cars are left out of the picture.
            foreach (var renderer in rig.PhysicalTrack.GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true))
            {
                string name = renderer.Transform.Parent?.GameObject.Name ?? "";
                if (renderer.Name.StartsWith("LoopRing", StringComparison.Ordinal) || name.StartsWith("LoopRing", StringComparison.Ordinal)
                    || renderer.Transform.IsChildOf(rig.PhysicalTrack.OrangeCar!) || renderer.Transform.IsChildOf(rig.PhysicalTrack.BlueCar!))
                    renderer.Enabled = false;
            }
            // The start line crosses the divider in the middle of the front straight.
            Vector3[] World(float radius, float height) =>
                WorldScene.Outline(radius, 64, height).Where(p => MathF.Abs(p.x) > 0.02f || p.z > 0f)
                    .Select(p => rig.Target.Transform.TransformPoint(p)).ToArray();
            probe = rig.Camera.GameObject.AddComponent<RegistrationProbe>(p =>
            {
                p.Sdk = rig.Sdk;
                p.Phone = rig.PhoneCamera;
                p.ArCamera = rig.Camera;
                p.Poses = poses;
                // The world's track curve runs along the physical lane divider; three centimetres either side is asphalt.
                p.WorldPoints = World(WorldScene.CurveRadius, DividerHeight);
                p.ControlPoints = [.. World(WorldScene.CurveRadius + Margin, DividerHeight), .. World(WorldScene.CurveRadius - Margin, DividerHeight)];
                p.IsTrack = IsDivider;
            });
            host.Run();
            // While the window is open, so that the renderers give their buffers back to the context that made them.
            WindowedScene.Destroy(rig);
        }

        Assert.True(poses.Length == probe.Results.Count, probe.State);
        Assert.All(probe.Results, r =>
        {
            Assert.True(r.Inside >= 40, $"only {r.Inside} of the curve's points are in the picture");
            Assert.Equal(r.Inside, r.OnTrack);
            // The same reading finds no divider beside it, so it tells the two apart.
            Assert.True(r.ControlInside >= 20, $"only {r.ControlInside} control points are in the picture");
            Assert.Equal(0, r.ControlOnTrack);
        });
    }
}
