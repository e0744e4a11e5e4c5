using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A camera draws what its view could show and leaves out what lies wholly outside it.</summary>
public sealed class FrustumCullingTests
{
    /// <summary>Where a unit cube stands (across the side: how far past the right edge of the view); it reaches 0.5 every way.</summary>
    public static TheoryData<string, float, Vector3, bool> Cases => new()
    {
        { "ahead", 0f, new Vector3(0f, 0f, 5f), true },
        { "across the right edge", 0f, new Vector3(0.4f, 0f, 5f), true },
        { "past the right edge", 0f, new Vector3(2f, 0f, 5f), false },
        { "behind", 0f, new Vector3(0f, 0f, -5f), false },
        { "across the near plane", 0f, new Vector3(0f, 0f, -0.1f), true },
        { "beyond the far plane", 0f, new Vector3(0f, 0f, 100.6f), false },
        { "across the far plane", 0f, new Vector3(0f, 0f, 100.4f), true },
        { "ahead of a camera turned right", 90f, new Vector3(5f, 0f, 0f), true },
        { "where that camera no longer looks", 90f, new Vector3(0f, 0f, 5f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARendererIsDrawnUnlessItsBoundsLieWhollyOutsideTheView(string where, float yaw, Vector3 offset, bool drawn)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var camera = new GameObject("camera").AddComponent<Camera>(c => c.FarClipPlane = 100f);
        camera.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        Vector3 position = offset;
        if (offset.x != 0f)
        {
            // Offsets across the side are measured from the view's right edge at that distance.
            Vector3 edge = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, offset.z));
            position = edge + new Vector3(offset.x, 0f, 0f);
        }
        Place(where, position);

        var recording = Graphics.StartRecording();
        host.Step();

        Assert.Equal(drawn, recording.Draws.Any(d => d.Kind == RenderCallKind.DrawMesh));
    }

    [Fact]
    public void TheViewIsTheProjectionTheCameraWasGivenNotItsFieldOfView()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var camera = new GameObject("camera").AddComponent<Camera>(c => c.FieldOfView = 60f);
        // Seen at 60 degrees, out of a 20-degree view that the AR camera's intrinsics might give it.
        Place("aside", new Vector3(0f, 1.5f, 5f));
        var recording = Graphics.StartRecording();
        host.Step();
        Assert.Single(recording.Draws);

        camera.ProjectionMatrix = Matrix4x4.Perspective(20f, camera.Aspect, 0.3f, 100f);
        recording = Graphics.StartRecording();
        host.Step();
        Assert.Empty(recording.Draws);

        CameraRenderer.FrustumCulling = false;
        recording = Graphics.StartRecording();
        host.Step();
        Assert.Single(recording.Draws);
    }

    private static Mesh Cube()
    {
        var mesh = new Mesh { Name = "cube" };
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        mesh.SetVertices(corners);
        // Two faces are enough: only the box around the corners matters here.
        mesh.SetTriangles([0, 2, 3, 3, 1, 0, 4, 5, 7, 7, 6, 4], 0);
        return mesh;
    }

    private static void Place(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>(f => f.SharedMesh = Cube());
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)!));
    }
}
