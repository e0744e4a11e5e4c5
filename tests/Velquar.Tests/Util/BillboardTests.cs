/*
 * Runs billboards in a headless host with a fixed frame length and compares their rotation with
 * the camera's after a few frames. The camera reaches them through the camera service, not by a
 * direct reference. A separate test checks that clearing a render texture leaves the active target
 * as it was.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin.Utils;
using MainCamera = Kovarin.Service.MainCameraService.MainCameraService;

namespace Velquar.Tests.Util;

public class BillboardTests
{
    [Fact]
    public void FollowsTheMainCameraAndDropsLockedAxes()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var cameraObject = new GameObject("AR Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // Pitch and yaw are both non-zero, so copying the rotation and dropping its locked parts
        // give different results.
        cameraObject.Transform.Rotation = Quaternion.Euler(20f, 40f, 0f);
        new GameObject("Camera Service").AddComponent<MainCamera>(s => s._camera = camera);
        var free = new GameObject("Free").AddComponent<Billboard>();
        var upright = new GameObject("Upright").AddComponent<Billboard>(b => { b.LockX = true; b.LockZ = true; });

        host.StepFrames(2);

        Assert.True(Quaternion.Angle(camera.Transform.Rotation, free.Transform.Rotation) < 0.01f);
        var q = upright.Transform.LocalRotation;
        // Without the locks x would be about 0.16 (sin 10° times cos 20°) and z about 0.06 in
        // size, so exact zeros show that those parts were removed.
        Assert.Equal(0f, q.x);
        Assert.Equal(0f, q.z);
        // What is left is a turn about the vertical axis only, in the camera's direction.
        Assert.True(q.y > 0f);
    }

    [Fact]
    public void WithoutACameraServiceNothingMoves()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var board = new GameObject("Board").AddComponent<Billboard>();
        // Starting from a 10° turn means that a reset to the identity would be noticed as well.
        board.Transform.Rotation = Quaternion.Euler(0f, 10f, 0f);
        host.StepFrames(2);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 10f, 0f), board.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ClearRestoresTheActiveTarget()
    {
        using var host = new HeadlessHost();
        var before = new RenderTexture(8, 8, 0, RenderTextureFormat.Default);
        var target = new RenderTexture(4, 4, 24, RenderTextureFormat.DefaultHDR);
        // A different texture is active beforehand, so a Clear that left its own target bound
        // would fail the checks below, with or without a depth clear.
        RenderTexture.Active = before;
        target.Clear(clearDepth: true, clearColor: true, Color.Red);
        Assert.Same(before, RenderTexture.Active);
        target.Clear(clearDepth: false, clearColor: true);
        Assert.Same(before, RenderTexture.Active);
    }
}
