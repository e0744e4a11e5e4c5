/*
 * Checks the geometry and the draw calls of the blitter without a window. The constructor sets up
 * a tilted AR camera and the camera service, then initialises the blitter, and the tests call its
 * static methods against that camera. Quads are verified by projecting their corners back through
 * the camera and comparing them with the rectangle asked for; blits are verified from command
 * lists and from a recording of the graphics calls. Corners come in one order throughout: lower
 * left, upper left, upper right, lower right.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service.MainCameraService;

namespace Velquar.Tests.World;

/// <summary>The quads the blitter lays over a rectangle of the AR camera's view: in the world, and in command buffers.</summary>
public sealed class BlitterQuadTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false) { RenderCameras = false };
    private readonly Camera _camera;

    /// <summary>
    /// xUnit creates a new instance for each test, so all of this runs anew each time. The service
    /// receives its camera while it is being added, and the blitter is initialised last, once a
    /// frame has run with both in place.
    /// </summary>
    public BlitterQuadTests()
    {
        Screen.SetSize(1280, 720);
        var ar = new GameObject("ARCamera");
        ar.Transform.SetPositionAndRotation(new Vector3(0.2f, 0.5f, -1f), Quaternion.Euler(20f, 10f, 0f));
        _camera = ar.AddComponent<Camera>(c => c.NearClipPlane = 0.05f);
        // The service's own object stands at the camera, so a point's depth in its space is its depth in the view.
        var service = new GameObject("MainCameraService");
        service.Transform.SetPositionAndRotation(ar.Transform.Position, ar.Transform.Rotation);
        service.AddComponent<MainCameraService>(m => m._camera = _camera);
        _host.Step();
        Blitter.InitBlitter();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheQuadCacheHandsOutNewMeshesUntilClearedThenTheSameOnesAgainFromTheFirst()
    {
        Mesh first = Blitter.GetQuad(), second = Blitter.GetQuad();
        Assert.NotSame(first, second);
        Assert.Equal(2, Blitter.QuadCount);

        // Clearing rewinds the cache and does not drop its meshes: the next two requests return
        // the same two objects, and a new mesh is made only when the third goes past them.
        Blitter.ClearQuads();

        Assert.Same(first, Blitter.GetQuad());
        Assert.Same(second, Blitter.GetQuad());
        Assert.NotSame(second, Blitter.GetQuad());
    }

    [Fact]
    public void AWorldSpaceQuadCoversItsRectangleOfTheViewAtThePointsDepthAndCollapsesBehindTheCamera()
    {
        // The point lies at view height 0.6, outside the rectangle, which spans 0.2 to 0.45. Only
        // its depth of 2.5 can therefore carry over to the quad.
        Vector3 point = _camera.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, 2.5f));
        var corner = new Vector2(0.1f, 0.2f);
        var size = new Vector2(0.5f, 0.25f);

        Mesh quad = Blitter.GenerateWorldSpaceQuad(corner, size, point);

        // Corner plus size gives the far edges: 0.1 + 0.5 = 0.6 across and 0.2 + 0.25 = 0.45 up.
        Vector2[] expected = [new(0.1f, 0.2f), new(0.1f, 0.45f), new(0.6f, 0.45f), new(0.6f, 0.2f)];
        Assert.Equal(expected, quad.Uv);
        Assert.Equal(Blitter.Indices, quad.GetTriangles(0));
        Vector3[] corners = quad.Vertices;
        for (int i = 0; i < 4; i++)
        {
            Vector3 seen = _camera.WorldToViewportPoint(corners[i]);
            Assert.Equal(expected[i].x, seen.x, 3);
            Assert.Equal(expected[i].y, seen.y, 3);
            Assert.Equal(2.5f, seen.z, 3);
        }

        // One unit behind the camera no view rectangle can be laid out, so every corner becomes
        // zero and the quad has no area.
        Vector3 behind = _camera.Transform.Position - _camera.Transform.Forward;
        Assert.All(Blitter.GenerateWorldSpaceQuad(corner, size, behind).Vertices, v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void ACommandBufferQuadLiesInClipSpaceUnderTheInverseOfTheArCamerasViewAndProjection()
    {
        var dest = new RenderTexture(64, 64, 0) { Name = "dest" };
        var src = new RenderTexture(64, 64, 0) { Name = "src" };
        // Two passes are needed to see that the single queued draw is carried out once for each
        // pass.
        var twoPass = new Material(Shader.Create("Test/BlitterTwoPass", Shader.GeometryQueue,
            new ShaderPass(BuiltinShaders.MeshVertex, BuiltinShaders.UnlitFragment), new ShaderPass(BuiltinShaders.MeshVertex, BuiltinShaders.UnlitFragment)));
        var buffer = new CommandBuffer();

        Blitter.AddSafeBlit(buffer, dest, src, twoPass, new Vector2(0.25f, 0f), new Vector2(0.5f, 1f), null);

        Assert.Same(src, twoPass.MainTexture);
        Assert.Equal(2, buffer.Commands.Count);
        Assert.Equal(RenderCommandKind.SetRenderTarget, buffer.Commands[0].Kind);
        Assert.Same(dest, buffer.Commands[0].Target);
        RenderCommand draw = buffer.Commands[1];
        // Pass -1 stands for all passes; it is split into passes 0 and 1 only when the buffer is
        // executed below.
        Assert.Equal((RenderCommandKind.DrawMesh, 0, -1), (draw.Kind, draw.SubMesh, draw.Pass));
        Mesh quad = draw.Mesh!;
        // Viewport coordinates map to clip space by 2v - 1: the rectangle runs from 0.25 to 0.75
        // across, giving -0.5 to 0.5, and from 0 to 1 up, giving -1 to 1.
        Assert.Equal([new Vector3(-0.5f, -1f, 0f), new Vector3(-0.5f, 1f, 0f), new Vector3(0.5f, 1f, 0f), new Vector3(0.5f, -1f, 0f)], quad.Vertices);
        // The second coordinate set spans 0 to 1 over the quad itself, whatever part of the view
        // the quad covers.
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f)], quad.Uv2);
        // Drawn through the camera, the matrix is undone: the quad lands on its clip-space corners.
        Matrix4x4 through = _camera.ProjectionMatrix * _camera.WorldToCameraMatrix * draw.Matrix;
        foreach (Vector3 v in quad.Vertices)
        {
            Vector3 back = through.MultiplyPoint(v);
            Assert.Equal(v.x, back.x, 3);
            Assert.Equal(v.y, back.y, 3);
        }

        // Recording starts only now because adding the blit just queued commands; the calls looked
        // at come from executing the buffer.
        var recording = Graphics.StartRecording();
        Graphics.ExecuteCommandBuffer(buffer);
        var drawn = recording.Calls.Where(c => c.Kind is RenderCallKind.SetTarget or RenderCallKind.DrawMesh).Select(c => (c.Kind, c.Target, c.Pass)).ToList();
        Assert.Equal([(RenderCallKind.SetTarget, dest, 0), (RenderCallKind.DrawMesh, dest, 0), (RenderCallKind.DrawMesh, dest, 1)], drawn);
    }

    [Fact]
    public void AWorldSpaceBlitDrawsTheFirstPassIntoItsTargetAndGivesTheTargetBeforeBack()
    {
        var before = new RenderTexture(32, 32, 0) { Name = "before" };
        var dest = new RenderTexture(32, 32, 0) { Name = "dest" };
        var src = new RenderTexture(32, 32, 0) { Name = "src" };
        var material = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        // An active target is set beforehand so that the last check can tell restoring it from
        // merely resetting it to none.
        RenderTexture.Active = before;
        var recording = Graphics.StartRecording();

        // The rectangle is the whole view, and the point one unit ahead of the camera keeps the
        // quad from collapsing.
        Blitter.DoWorldSpaceBlit(dest, src, material, Vector2.Zero, Vector2.One, _camera.Transform.Position + _camera.Transform.Forward);

        var draw = Assert.Single(recording.Draws);
        Assert.Same(dest, draw.Target);
        Assert.Same(src, draw.Source);
        Assert.Equal(0, draw.Pass);
        Assert.Same(before, RenderTexture.Active);
    }

    [Fact]
    public void ARayThroughTheViewMeetsAWorldPlaneOfConstantZWhereThatViewPointLies()
    {
        var viewport = new Vector3(0.7f, 0.35f, 0f);

        // The last argument is a world z, not a distance from the camera. The camera stands at z =
        // -1 and looks towards positive z, so the plane at 3 lies ahead of it.
        Vector3 hit = Blitter.IntersectPlane(_camera, viewport, 3f);

        Assert.Equal(3f, hit.z, 3);
        Vector3 seen = _camera.WorldToViewportPoint(hit);
        Assert.Equal(0.7f, seen.x, 3);
        Assert.Equal(0.35f, seen.y, 3);
    }

    [Fact]
    public void TheDebugViewerIsMadeOnceAndShowsTheLatestMesh()
    {
        Mesh a = Blitter.GetQuad(), b = Blitter.GetQuad();
        Blitter.SetDebugMesh(a);
        // The second call must replace the mesh on the viewer that the first one set up.
        Blitter.SetDebugMesh(b);

        var viewer = GameObject.Find("BlitterDebug")!;
        Assert.Same(b, viewer.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.NotNull(viewer.GetComponent<MeshRenderer>());
    }
}
