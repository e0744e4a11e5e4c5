/*
 * Drives the two camera controllers inside a headless engine host, without a window. One test
 * steps a frame and compares the order and arguments of their hooks, one changes layers and a
 * target on a live camera, and a theory reads the quad recorded for the static blit. xUnit builds
 * a new instance for each case, so each gets its own host, which Dispose closes.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Velquar.Tests.World;

/// <summary>The two camera controllers: their hooks around a camera's render, its layers and its target.</summary>
public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// The hooks under test fire around a camera's render, so the host has to render cameras when
    /// it is stepped.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false) { RenderCameras = true };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BothRaiseTheirHooksAroundTheirCamerasRenderWithTheirRectangle()
    {
        var calls = new List<string>();
        var a = new GameObject("a");
        a.AddComponent<Camera>();
        var service = a.AddComponent<Kovarin.Service.MainCameraService.CameraController>();
        service.Resize(new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f));
        service.PreCullHook += (c, s, f) => calls.Add($"a cull {c} {s} {f}");
        service.PreRenderHook += (c, s, f) => calls.Add("a pre");
        service.PostRenderHook += (c, s, f) => calls.Add("a post");
        var b = new GameObject("b");
        // Depth 1 sorts this camera after a, whose depth keeps its default; the single expected
        // list relies on that order.
        b.AddComponent<Camera>(c => c.Depth = 1f);
        var game = b.AddComponent<Kovarin.CameraController>(k => { k.Corner = new Vector2(0.5f, 0.5f); k.Size = Vector2.One; });
        game.PreCullHook += (c, s, f) => calls.Add("b cull");
        game.PreRenderHook += (c, s, f) => calls.Add("b pre");
        game.Evt_PostRender += () => calls.Add("b evt");
        game.PostRenderHook += (c, s, f) => calls.Add($"b post {c} {s} {f}");

        _host.Step();

        // Both sides format their vectors through the same interpolation, so the comparison
        // doesn't depend on how a number is printed.
        Assert.Equal([$"a cull {new Vector2(0.1f, 0.2f)} {new Vector2(0.3f, 0.4f)} False", "a pre", "a post",
            "b cull", "b pre", "b evt", $"b post {new Vector2(0.5f, 0.5f)} {Vector2.One} False"], calls);
        Assert.Same(a.GetComponent<Camera>(), service.Camera);
        Assert.Same(b.GetComponent<Camera>(), game.Cam);
    }

    [Fact]
    public void LayersAreSwitchedByNameAndATargetAsksForDepthAndNormals()
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>(c => c.CullingMask = 0);
        var controller = go.AddComponent<Kovarin.CameraController>();
        var target = new RenderTexture(16, 16, 24) { Name = "target" };

        controller.AddLayer("Water");
        // The mask began at 0, so the result is the bit of layer 4 alone.
        Assert.Equal(1 << 4, camera.CullingMask);
        controller.RemoveLayer("Water");
        controller.AddLayer("no such layer");
        Assert.Equal(0, camera.CullingMask);
        controller.SetRenderTexture(target);
        Assert.Same(target, camera.TargetTexture);
        Assert.Equal(DepthTextureMode.DepthNormals, camera.DepthTextureMode);

        var recording = Graphics.StartRecording();
        // With the camera disabled and no host step, the recorded clear can only come from the
        // explicit Render call.
        camera.Enabled = false;
        controller.Render();
        Assert.Contains(recording.Calls, c => c.Kind == RenderCallKind.Clear && ReferenceEquals(c.Target, target));
    }

    [Theory]
    [InlineData(false, 0.25f, 0.75f)]
    [InlineData(true, 0.75f, 0.25f)]
    public void TheStaticBlitCoversTheWholeTargetWithItsRectangleOfTheSourceUprightOrFlipped(bool flip, float bottomV, float topV)
    {
        var src = new RenderTexture(16, 16, 0) { Name = "src" };
        var material = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        var recording = Graphics.StartRecording();

        // The rectangle starts at (0.5, 0.25) and is 0.25 by 0.5 in size, so u runs from 0.5 to
        // 0.75 and v from 0.25 to 0.75; flipping swaps only the two v values.
        Kovarin.CameraController.SafeBlit(src, material, new Vector2(0.5f, 0.25f), new Vector2(0.25f, 0.5f), flip);

        var draw = Assert.Single(recording.Draws);
        Assert.Same(src, draw.Source);
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f)], draw.Vertices.Select(v => v.Position));
        Assert.Equal([new Vector2(0.5f, bottomV), new Vector2(0.5f, topV), new Vector2(0.75f, topV), new Vector2(0.75f, bottomV)], draw.Vertices.Select(v => v.Uv));
    }
}
