/*
 * Checks how cameras are ordered, where they draw and how they turn screen points into world
 * points and back. Tests open a HeadlessHost first, then build game objects and call
 * CameraRenderer.RenderAll or the camera's conversion methods directly, without stepping the host.
 * HookRecorder components on the camera's own object report back through a shared list or run an
 * action in the middle of a render. AssertClose absorbs the rounding of the matrix work.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void CamerasRenderByDepthThenEnablingOrderAndCallTheirObjectsHooks()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var calls = new List<string>();
        // Both components go on one object, so the hook reports for that camera; the shared list
        // then shows the order across cameras.
        Camera Make(string name, float depth)
        {
            var go = new GameObject(name);
            var camera = go.AddComponent<Camera>(c => c.Depth = depth);
            go.AddComponent<HookRecorder>(h => h.Calls = calls);
            return camera;
        }
        Make("post", 1f);
        Make("world", -1f);
        Make("ui", 1f);
        // Depth 0 would place this camera between "world" and the two at depth 1, so its absence
        // from the list comes from being disabled alone.
        var off = Make("off", 0f);
        off.Enabled = false;
        // Here the camera is enabled and only the hook is off, so it renders but must add no
        // "world2" entries.
        var disabledHook = new GameObject("world2");
        disabledHook.AddComponent<Camera>(c => c.Depth = -1f);
        disabledHook.AddComponent<HookRecorder>(h => { h.Calls = calls; h.Enabled = false; });

        bool screen = CameraRenderer.RenderAll();

        Assert.True(screen);
        // Depth −1 comes before depth 1, and "post" precedes "ui" at equal depth because it was
        // made first.
        Assert.Equal(["world:pre", "world:post", "post:pre", "post:post", "ui:pre", "ui:post"], calls);
    }

    [Fact]
    public void TargetBuffersSetBeforeRenderingAreWhereTheCameraDrawsUntilTheTargetIsSetAgain()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var hdr = new RenderTexture(640, 360, 24, RenderTextureFormat.DefaultHDR);
        var go = new GameObject("world");
        var camera = go.AddComponent<Camera>();
        // The target is set from inside OnPreRender, after the render has begun, so the camera
        // must look up its target after the hooks have run.
        go.AddComponent<HookRecorder>(h => h.OnPre = () => camera.SetTargetBuffers(hdr.ColorBuffer, hdr.DepthBuffer));

        bool screen = CameraRenderer.RenderAll();

        // False because the only camera ended up drawing into a texture; with cameras left on the
        // screen, the test above gets true.
        Assert.False(screen);
        Assert.Same(hdr, camera.TargetTexture);
        Assert.Equal((640, 360), (camera.PixelWidth, camera.PixelHeight));
        Assert.True(hdr.IsCreated());
        Assert.Null(RenderTexture.Active);

        // Clearing the target also drops the buffers set by the hook, and the pixel size goes back
        // from 640 × 360 to the screen's.
        camera.TargetTexture = null;
        Assert.Null(camera.ColorTargetBuffer);
        Assert.Equal((Screen.Width, Screen.Height), (camera.PixelWidth, camera.PixelHeight));
    }

    public static TheoryData<float, float, float> Poses => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 0f },
        { -10f, 200f, 15f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenAndWorldPointsConvertBothWays(float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(1f, 2f, -3f);
        go.Transform.Rotation = Quaternion.Euler(pitch, yaw, roll);
        var camera = go.AddComponent<Camera>(c => c.FieldOfView = 50f);

        // The centre of the screen lies straight ahead.
        Vector3 ahead = camera.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 4f));
        AssertClose(go.Transform.Position + go.Transform.Forward * 4f, ahead);

        // The third component is the distance along the view direction, not a depth-buffer value,
        // so it must survive the round trip as 7.5.
        var pixel = new Vector3(100f, 600f, 7.5f);
        Vector3 world = camera.ScreenToWorldPoint(pixel);
        // The looser tolerance is in pixels, where values in the hundreds lose more to rounding
        // than world units do.
        AssertClose(pixel, camera.WorldToScreenPoint(world), 1e-2f);
    }

    [Fact]
    public void ScreenPointsStartAtTheBottomLeftWithYUpAndXRight()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var camera = new GameObject("cam").AddComponent<Camera>();

        // The camera is left at its default pose and looks along +z, so z = 10 is also the
        // distance expected back.
        Vector3 upRight = camera.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Vector3 downLeft = camera.WorldToScreenPoint(new Vector3(-1f, -1f, 10f));

        Assert.True(upRight.x > Screen.Width / 2f && upRight.y > Screen.Height / 2f);
        Assert.True(downLeft.x < Screen.Width / 2f && downLeft.y < Screen.Height / 2f);
        Assert.Equal(10f, upRight.z, 4);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
