/*
 * Sets up small camera rigs in a headless host and checks what one step does to them. The two
 * static helpers build an AR camera, published through a MainCameraService, and follower cameras
 * beside it under the same rig. The first test compares projections and local poses and needs no
 * rendering; the other two switch camera rendering on and read the recorded clears and draws.
 * Those recordings show which texture was bound during the frame, which the camera's state
 * afterwards no longer tells.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kovarin;
using Kovarin.Service;
using Kovarin.Utils;

namespace Velquar.Tests.World;

public sealed class CameraFollowerTests
{
    /// <summary>
    /// Builds the AR camera under the rig and hands it to the service inside the AddComponent
    /// callback. Its culling mask is 0, so it shows no scene objects.
    /// </summary>
    private static Camera ArCamera(Transform rig)
    {
        var ar = new GameObject("AR camera");
        ar.Transform.SetParent(rig);
        var camera = ar.AddComponent<Camera>(c => c.CullingMask = 0);
        new GameObject("MainCameraService").AddComponent<Kovarin.Service.MainCameraService.MainCameraService>(m => m._camera = camera);
        return camera;
    }

    /// <summary>
    /// Parents the new camera to the same rig as the AR camera, so their local poses share one
    /// frame of reference and can be compared directly.
    /// </summary>
    private static Camera Follower(Transform rig, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(rig);
        go.Transform.LocalPosition = position;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void FollowersCopyTheArCamerasProjectionAndLocalPoseAfterTheUpdatesUnlessToldNotTo()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var rig = new GameObject("rig").Transform;
        // The rig stands 5 units off the origin, so a world position written into a local one
        // would be off by 5 in x.
        rig.Position = new Vector3(5f, 0f, 0f);
        Camera ar = ArCamera(rig);
        var intrinsics = Matrix4x4.Perspective(41f, 1.5f, 0.05f, 30f);
        ar.ProjectionMatrix = intrinsics;
        ar.Transform.LocalPosition = new Vector3(0f, 0.4f, -0.6f);
        ar.Transform.LocalRotation = Quaternion.Euler(30f, 10f, 0f);
        Camera world = Follower(rig, "world", Vector3.Zero);
        world.GameObject.AddComponent<HdrRenderer>();
        Camera post = Follower(rig, "post", Vector3.Zero);
        post.GameObject.AddComponent<BloomRenderer>();
        // The non-zero start position tells copying from keeping: MatchCamera takes over the
        // projection and rotation but leaves (1, 2, 3) alone.
        Camera matched = Follower(rig, "ui", new Vector3(1f, 2f, 3f));
        matched.GameObject.AddComponent<MatchCamera>();
        Camera kept = Follower(rig, "kept", new Vector3(7f, 7f, 7f));
        // With MatchARCam off, neither the projection nor the pose may change, although the
        // component is otherwise the same as on the world camera.
        kept.GameObject.AddComponent<HdrRenderer>(h => h.MatchARCam = false);

        host.Step();

        foreach (var follower in new[] { world, post })
        {
            Assert.Equal(intrinsics, follower.ProjectionMatrix);
            Assert.Equal(ar.Transform.LocalPosition, follower.Transform.LocalPosition);
            Assert.Equal(ar.Transform.LocalRotation, follower.Transform.LocalRotation);
        }
        Assert.Equal(intrinsics, matched.ProjectionMatrix);
        Assert.Equal(ar.Transform.LocalRotation, matched.Transform.LocalRotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), matched.Transform.LocalPosition);
        Assert.False(kept.HasCustomProjection);
        Assert.Equal(new Vector3(7f, 7f, 7f), kept.Transform.LocalPosition);
    }

    [Fact]
    public void TheWorldCameraDrawsIntoTheHdrTargetAndLetsGoOfItAfterwards()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var service = new GameObject("RenderService").AddComponent<RenderService>();
        var world = new GameObject("world").AddComponent<Camera>();
        world.GameObject.AddComponent<HdrRenderer>(h => h.RenderDepthBuffer = true);
        var recording = Graphics.StartRecording();

        host.Step();

        Assert.Equal(DepthTextureMode.Depth, world.DepthTextureMode);
        var clear = Assert.Single(recording.Calls, c => c.Kind == RenderCallKind.Clear);
        Assert.Same(service.HdRrenderTarget, clear.Target);
        // The clear above went to the HDR target, yet the camera holds no target after the step,
        // so the binding lasts only for the render.
        Assert.Null(world.TargetTexture);
    }

    [Fact]
    public void TheBlurRendersTheArViewOnceThenRunsTwiceItsAmountOfPassesAtHalfTexelSteps()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        // The blur source is half the screen in each direction: 1280 by 720 gives the 640 by 360
        // checked below.
        Screen.SetSize(1280, 720);
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var arTarget = new RenderTexture(16, 16, 24) { Name = "ar target" };
        // The AR camera is disabled so that it renders only when the blur asks for it. Its own
        // target must be back in place afterwards.
        var ar = new GameObject("ar").AddComponent<Camera>(c => { c.TargetTexture = arTarget; c.Enabled = false; });
        var image = new GameObject("blurred").AddComponent<RawImage>();
        var source = BloomShaders.Blur();
        var blur = new GameObject("ui camera").AddComponent<Camera>(c => c.CullingMask = 0);
        var renderer = blur.GameObject.AddComponent<BlurRenderer>(b => { b.BlurMat = source; b.ARCamera = ar; b.BlurImage = image; });
        // This step creates the blur source; recording starts after it, so the counts below cover
        // exactly one frame.
        host.Step();
        RenderTexture first = renderer.BlurSource!;
        Assert.Equal((640, 360), (first.Width, first.Height));
        var recording = Graphics.StartRecording();

        host.Step();

        Assert.Same(arTarget, ar.TargetTexture);
        // The AR camera rendered once, into the first blur source, before the passes.
        var arDraws = recording.Calls.Where(c => c.Kind == RenderCallKind.Clear && c.Target == first).ToList();
        // Later passes clear this texture too, as the two buffers swap, so only the first clear in
        // the list belongs to the AR camera.
        Assert.Equal(ar.BackgroundColor, arDraws[0].Color);
        var passes = recording.Draws.Where(d => d.Material!.Shader.Name == BloomShaders.BlurName).ToList();
        Assert.Equal(4, passes.Count);
        float tx = 1f / 640f, ty = 1f / 360f;
        for (int i = 0; i < 4; i++)
        {
            // The offset grows by one texel per pass from half a texel: pass 0 uses 0.5/640 in x
            // and pass 3 uses 3.5/640.
            Assert.Equal(new Vector4(tx, ty, -tx, -ty) * (i + 0.5f), passes[i].Vectors["_BlurParams"]);
            // Even passes read the first buffer and odd passes read the one that pass 0 wrote.
            Assert.Same(i % 2 == 0 ? first : passes[0].Target, passes[i].Textures["_BlurSource"]);
        }
        // The passes draw with a material other than the assigned one, so their parameters don't
        // land on the shared source.
        Assert.NotSame(source, passes[0].Material);
        Assert.Same(renderer.BlurSource, image.Texture);
        Assert.Same(first, renderer.BlurSource); // an even number of swaps ends where it began
        // Each pass clears its target's depth and colour to opaque black first.
        var passClears = recording.Calls.Where(c => c.Kind == RenderCallKind.Clear && c.Target is not null).Skip(1).ToList();
        // The null check leaves out clears of the screen and Skip(1) drops the AR camera's clear,
        // which leaves one clear per pass.
        Assert.Equal(4, passClears.Count);
        Assert.All(passClears, c => Assert.Equal((true, true, Color.Black), (c.ClearDepth, c.ClearColor, c.Color)));
    }
}
