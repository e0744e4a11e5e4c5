/*
 * Builds the AR rig with its render service in a headless host and follows a frame through the
 * recorded calls. The first test traces the world from the HDR target through threshold and bloom
 * draws to two draws on the screen; the second checks that the camera image plane is drawn only to
 * the screen, even when tracking is switched on late in a frame. Both let the rig step before they
 * start recording, so start-up work stays out of the results.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.AR;

namespace Velquar.Tests.World;

/// <summary>The main scene's AR rig puts the world through the HDR target and the bloom chain.</summary>
public sealed class MainSceneBloomTests
{
    [Fact]
    public void TheWorldRendersIntoTheHdrTargetAndReachesTheScreenBloomedOverTheCameraImage()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var services = new GameObject("Services");
        var render = new GameObject("RenderService", services.Transform).AddComponent<RenderService>();
        var rig = ArRig.Build(services.Transform, new ArSdk(new FrameClock(), TargetDatabase.Default()), interactive: false);
        host.Step();
        var recording = Graphics.StartRecording();
        var pose = rig.Sdk.Database.GuideView;
        // Moving the AR camera to a known pose before the step lets the world and bloom cameras be
        // checked for having followed it within that step.
        rig.Camera.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);

        host.Step();

        RenderTexture hdr = render.HdRrenderTarget!;
        int videoLayer = LayerMask.NameToLayer(VideoBackground.LayerName);
        // The two masks must not share the video layer: the AR camera sees nothing else, and the
        // world camera must leave it out.
        Assert.Equal(1 << videoLayer, rig.Camera.CullingMask);
        Assert.Equal(0, rig.WorldCamera.CullingMask & (1 << videoLayer));
        // Cameras render in rising depth, so the camera image comes first, then the world into the
        // HDR target, and the bloom last, when that target is filled.
        Assert.True(rig.Camera.Depth < rig.WorldCamera.Depth && rig.WorldCamera.Depth < rig.Bloom.GetComponent<Camera>()!.Depth);
        Assert.Equal(pose.Position, rig.WorldCamera.Transform.Position);
        Assert.Equal(pose.Position, rig.Bloom.Transform.Position);

        var calls = recording.Calls.ToList();
        // The index is kept because the last assertion compares it with the position of the screen
        // draw; FindIndex gives -1 when there is no match.
        int worldClear = calls.FindIndex(c => c.Kind == RenderCallKind.Clear && ReferenceEquals(c.Target, hdr));
        Assert.True(worldClear >= 0, "the world camera never cleared the HDR target");
        // Alpha is cleared to 0 as well as colour, so pixels the world doesn't cover stay
        // distinguishable from black surfaces.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), calls[worldClear].Color);
        var draws = recording.Draws.ToList();
        var threshold = Assert.Single(draws, d => d.Material?.Shader.Name == BloomShaders.ThresholdName);
        Assert.Same(hdr, threshold.Source);
        Assert.Equal(3, draws.Count(d => d.Material?.Shader.Name == BloomShaders.BloomName));
        // The "or" belongs to the pattern, so the null target is required for both shader names.
        // The copy must come before the composite.
        var screen = draws.Where(d => d.Target is null && d.Material?.Shader.Name is BloomShaders.CopyName or BloomShaders.CompositeName).ToList();
        Assert.Equal(2, screen.Count);
        Assert.Same(hdr, screen[0].Source);
        Assert.Contains(BloomRenderer.TonemappingOn, screen[0].Keywords);
        Assert.Equal(BloomShaders.CompositeName, screen[1].Material!.Shader.Name);
        Assert.True(calls.IndexOf(screen[0]) > worldClear);
    }
    [Fact]
    public void TheCameraImagePlaneIsOnItsOwnLayerFromTheStartSoOnlyTheArCameraEverDrawsIt()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var services = new GameObject("Services");
        new GameObject("RenderService", services.Transform).AddComponent<RenderService>();
        var rig = ArRig.Build(services.Transform, new ArSdk(new FrameClock(), TargetDatabase.Default()), interactive: false);
        var plane = rig.Camera.Transform.Find("VideoBackgroundPlane")!.GameObject;
        Assert.Equal(LayerMask.NameToLayer(VideoBackground.LayerName), plane.Layer);
        rig.Sdk.Runtime.RequestInitialise();
        // Forty steps, two thirds of a second at this frame time, let the requested initialisation
        // proceed before the tracker is switched on.
        for (int i = 0; i < 40; i++) host.Step();
        var recording = Graphics.StartRecording();

        // Switched on after the frame's updates (as a screen's animator does), the image shows in that very frame,
        // before the camera's object is moved onto the image's layer in the next one.
        rig.Tracker.StartCoroutine(SwitchOnAfterTheUpdates());
        for (int i = 0; i < 10; i++) host.Step();

        var planeDraws = recording.Draws.Where(d => d.Kind == RenderCallKind.DrawMesh && d.Mesh?.Name == "VideoBackground").ToList();
        // Assert.All passes on an empty list, so this line makes sure that the plane was drawn at
        // all.
        Assert.NotEmpty(planeDraws);
        // The world camera draws into the HDR target, so a plane draw of its own would show up
        // here with a target.
        Assert.All(planeDraws, d => Assert.Null(d.Target));

        IEnumerator SwitchOnAfterTheUpdates()
        {
            yield return null;
            rig.Tracker.TrackerEnabled = true;
        }
    }
}
