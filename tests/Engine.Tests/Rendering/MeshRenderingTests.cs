/*
 * Checks the path from meshes and renderers through a camera to recorded draw calls, along with
 * custom projections, mesh bookkeeping, the global depth texture and screen capture. Place and
 * Quad build the scene; Graphics.StartRecording must come before the step or the Render call whose
 * draws are examined. Hosts with RenderCameras set draw during Step, while the on-demand test
 * calls Camera.Render itself. No window or GPU is needed, since the tests look at calls and
 * matrices rather than pixels.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshRenderingTests
{
    /// <summary>
    /// Centred on the origin in the z = 0 plane: size 2 gives corners at −1 and 1. The default
    /// camera direction, +z, sees its front.
    /// </summary>
    internal static Mesh Quad(float size = 1f)
    {
        var mesh = new Mesh();
        float h = size / 2f;
        mesh.SetVertices([new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f)]);
        mesh.SetUVs([new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)]);
        // Clockwise seen from −z, where a camera at the origin's back looks from.
        mesh.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        // Normals come from the triangles, so this has to follow SetTriangles; with this winding
        // they point to −z.
        mesh.RecalculateNormals();
        return mesh;
    }

    private static MeshRenderer Place(string name, Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        return go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    [Fact]
    public void CamerasDrawTheRenderersOfTheirLayersEveryPassInOrderOpaqueFirstAndSeeThroughFarthestFirst()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        // Two passes in one shader show that a renderer is drawn once per pass, in the order the
        // passes are listed.
        var twoPass = Shader.Create("Test/TwoPass", Shader.GeometryQueue,
            new ShaderPass(BuiltinShaders.MeshVertex, BuiltinShaders.UnlitFragment) { Name = "base" },
            new ShaderPass(BuiltinShaders.MeshVertex, BuiltinShaders.UnlitFragment) { Name = "glow", Blend = BlendMode.Additive });
        var opaque = new Material(twoPass) { Name = "opaque" };
        var glass = new Material(Shader.Find(BuiltinShaders.UnlitTransparentName)!) { Name = "glass" };
        Mesh quad = Quad();
        // The near glass is placed before the far one, so creation order would give the wrong
        // result and only sorting by distance passes.
        Place("near glass", quad, glass, new Vector3(0f, 0f, 2f));
        Place("far glass", quad, glass, new Vector3(0f, 0f, 8f));
        Place("wall", quad, opaque, new Vector3(0f, 0f, 9f));
        Place("hidden", quad, opaque, new Vector3(0f, 0f, 3f), layer: 8);
        // The mask holds bit 0 only, which leaves out "hidden" on layer 8 although it stands in
        // view.
        var camera = new GameObject("camera").AddComponent<Camera>(c => c.CullingMask = 1 << 0);
        camera.Transform.Position = new Vector3(0f, 0f, -1f);

        var recording = Graphics.StartRecording();
        host.Step();

        var draws = recording.Draws.Select(d => (d.Material!.Name, d.Pass, System.Math.Round(d.Model.GetPosition().z))).ToList();
        // The wall at 9 is farthest but opaque, so both its passes come first; the glass follows
        // from 8 to 2.
        Assert.Equal([("opaque", 0, 9.0), ("opaque", 1, 9.0), ("glass", 0, 8.0), ("glass", 0, 2.0)], draws);
        Assert.All(recording.Draws, d => Assert.Equal(camera.ProjectionMatrix, d.Projection));
        var clear = Assert.Single(recording.Calls, c => c.Kind == RenderCallKind.Clear);
        Assert.True(clear.ClearColor && clear.ClearDepth);
    }

    [Fact]
    public void OnDemandRenderRunsTheHooksInOrderAndDrawsIntoTheTargetEvenWhenTheCameraIsDisabled()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var calls = new List<string>();
        var target = new RenderTexture(32, 32, 24) { Name = "blur source" };
        var go = new GameObject("ar");
        // Disabled, and RenderCameras is not set, so the only thing that can render it is the
        // explicit Render call.
        var camera = go.AddComponent<Camera>(c => { c.TargetTexture = target; c.Enabled = false; });
        go.AddComponent<HookRecorder>(h => { h.Calls = calls; h.RecordCull = true; });
        Place("thing", Quad(), new Material(Shader.Find(BuiltinShaders.UnlitName)!), new Vector3(0f, 0f, 5f));

        var recording = Graphics.StartRecording();
        camera.Render();

        Assert.Equal(["ar:cull", "ar:pre", "ar:post"], calls);
        var draw = Assert.Single(recording.Draws);
        Assert.Same(target, draw.Target);
        // Drawing into the target must not leave it active for whoever draws next.
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void ASetProjectionMatrixDrivesScreenPointsUntilReset()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var camera = new GameObject("ar").AddComponent<Camera>();
        var target = new RenderTexture(640, 480, 24);
        camera.TargetTexture = target;
        // Pinhole intrinsics with the principal point off centre: fx = fy = 500, cx = 300, cy = 260.
        float fx = 500f, fy = 500f, cx = 300f, cy = 260f, n = 0.05f, f = 20f;
        // Entries not set below stay zero. With m32 = −1, w becomes the distance in front of the
        // camera, and view space looks along −z.
        var k = Matrix4x4.Zero;
        k.m00 = 2f * fx / 640f;
        // Gives 1 − 600 / 640 = 0.0625. A point on the axis then lands at −0.0625 in clip units
        // after the divide, and (1 − 0.0625) / 2 × 640 = 300, which is cx.
        k.m02 = 1f - 2f * cx / 640f;
        k.m11 = 2f * fy / 480f;
        // The sign is opposite to m02 because cy counts downwards while screen y counts up: 520 /
        // 480 − 1 ≈ 0.083 puts the axis at y = 220, or 480 − 260.
        k.m12 = 2f * cy / 480f - 1f;
        // Together with m23 this maps the near distance to −1 and the far distance to 1 after the
        // divide.
        k.m22 = -(f + n) / (f - n);
        k.m23 = -2f * f * n / (f - n);
        k.m32 = -1f;
        camera.ProjectionMatrix = k;

        // A point on the optical axis lands on the principal point (cy counts from the top of the image);
        // one 0.1 to the right and up lies 500 × 0.1 / 2 pixels away.
        Vector3 axis = camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
        Vector3 off = camera.WorldToScreenPoint(new Vector3(0.1f, 0.1f, 2f));
        Assert.Equal(cx, axis.x, 2);
        Assert.Equal(480f - cy, axis.y, 2);
        Assert.Equal(25f, off.x - axis.x, 2);
        Assert.Equal(25f, off.y - axis.y, 2);
        Assert.Equal(2f, axis.z, 4);
        // The inverse must use the custom matrix too, or the off-centre point would not come back
        // to where it started.
        Vector3 back = camera.ScreenToWorldPoint(off);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.1f, 2f), back) < 1e-3f, back.ToString());

        camera.ResetProjectionMatrix();
        Assert.False(camera.HasCustomProjection);
        // The standard projection is symmetric, so the axis returns to the middle of the 640-pixel
        // target.
        Assert.Equal(320f, camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f)).x, 2);
    }

    [Fact]
    public void MeshKeepsItsListsConsistentAndBoundsUpToDate()
    {
        var mesh = Quad(2f);
        Assert.Equal(new Vector3(2f, 2f, 0f), mesh.Bounds.Size);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.Back, n));
        // Index 7 is past the four vertices, and one colour does not match four vertices. Both
        // calls must throw and leave the mesh as it was.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 7], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetColors([Color.Red]));

        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 2, 3], 1);
        // Six indices from the quad plus three in the second submesh, which also shows that the
        // refused call above replaced nothing.
        Assert.Equal(9, mesh.Triangles.Length);

        // A new vertex count makes the old normals and indices meaningless, so both are emptied,
        // while the bounds follow the new points at once.
        mesh.SetVertices([Vector3.Zero, Vector3.One]);
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.GetTriangles(0));
        Assert.Equal(Vector3.One * 0.5f, mesh.Bounds.Center);
    }

    [Fact]
    public void ACameraAskedForDepthLeavesItsTargetsDepthAsTheGlobalDepthTexture()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var hdr = new RenderTexture(64, 32, 24, RenderTextureFormat.DefaultHDR);
        var camera = new GameObject("world").AddComponent<Camera>(c => c.TargetTexture = hdr);

        host.Step();
        // The first step is the control: a camera that was not asked for depth publishes nothing.
        Assert.Null(Shader.GetGlobalTexture("_CameraDepthTexture"));

        camera.DepthTextureMode = DepthTextureMode.Depth;
        // The texture is published while rendering, so the new mode shows only after another step.
        host.Step();
        var depth = Shader.GetGlobalTexture("_CameraDepthTexture");
        Assert.Same(hdr.DepthTexture, depth);
        Assert.Equal((64, 32), (depth!.Width, depth.Height));
    }

    [Fact]
    public void AScreenCaptureWithoutAWindowIsReportedAndWritesNothing()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        using var log = new LogCapture();
        string path = Path.Combine(Path.GetTempPath(), "velquar-capture-" + Guid.NewGuid().ToString("N") + ".png");

        ScreenCapture.CaptureScreenshot(path);
        // The capture is only requested above; stepping gives the host a frame in which to handle
        // it.
        host.Step();

        Assert.False(File.Exists(path));
        // Matching on the unique path keeps unrelated warnings from satisfying the check.
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains(path, StringComparison.Ordinal));
    }
}
