/*
 * Checks what a camera counts as in view, using a headless host so that no window is needed. Two
 * tests place an object with a mesh, a renderer and a recording behaviour, step the host, and
 * compare the recorded calls with the expected sequence. Changes to camera or object take effect
 * at the next step, so the order of moves and steps is part of each test. The third test checks
 * the direction of a screen ray.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class VisibilityTests
{
    private sealed class Watcher : Behaviour, IVisibilityReceiver
    {
        /// <summary>
        /// Calls in order of arrival, so a repeated or missing notification shows up as a different
        /// list.
        /// </summary>
        public List<string> Calls = [];

        public void OnBecameVisible() => Calls.Add("visible");

        public void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// One triangle touching opposite corners, which is enough to give the mesh the bounds of a
    /// unit cube centred on its origin.
    /// </summary>
    private static Mesh Cube()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f)]);
        mesh.SetTriangles([0, 1, 2], 0);
        return mesh;
    }

    private static (GameObject Thing, Watcher Watcher) Watched(Vector3 at, int layer = 0)
    {
        var go = new GameObject("Thing") { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>(f => f.SharedMesh = Cube());
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)!));
        return (go, go.AddComponent<Watcher>());
    }

    [Fact]
    public void ARendererLeavingAndReenteringTheViewTellsItsObjectOnceEachWay()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var camera = new GameObject("Camera").AddComponent<Camera>(c => c.FieldOfView = 60f);
        var (thing, watcher) = Watched(new Vector3(0f, 0f, 10f));
        host.Step();
        host.Step();
        // Two steps in view give a single call: staying visible must not be reported again.
        Assert.Equal(["visible"], watcher.Calls);
        Assert.True(thing.GetComponent<MeshRenderer>()!.IsVisible);

        // Half a turn puts the object at z 10 behind the camera.
        camera.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step();
        // Now in front of the turned camera but 2000 units off, which must still count as out of
        // view and add no second call.
        thing.Transform.Position = new Vector3(0f, 0f, -2000f);
        host.Step();
        camera.Transform.Rotation = Quaternion.Identity;
        // Camera and object change before one step, so no state in between is seen. At x 30 and z
        // 10 the object lies about 72 degrees off the view axis.
        thing.Transform.Position = new Vector3(30f, 0f, 10f);
        host.Step();
        thing.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.Equal(["visible", "invisible", "visible"], watcher.Calls);

        thing.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], watcher.Calls);
    }

    [Fact]
    public void OnlyACameraThatDrawsTheLayerSeesIt()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        new GameObject("Camera").AddComponent<Camera>(c => c.CullingMask = 1 << 3);
        // Layer 4 is bit 16, and the first camera's mask is 8, so the two share no bit.
        var (_, watcher) = Watched(new Vector3(0f, 0f, 10f), layer: 4);
        host.Step();
        Assert.Empty(watcher.Calls);
        new GameObject("Other").AddComponent<Camera>(c => c.CullingMask = 1 << 4);
        host.Step();
        Assert.Equal(["visible"], watcher.Calls);
    }

    [Fact]
    public void TheScreenCentreRayRunsAlongTheView()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // An offset and a rotation about two axes, so a ray built in local space or with swapped
        // axes cannot pass by luck.
        camera.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(30f, 40f, 0f));
        var ray = camera.ScreenPointToRay(new Vector3(Screen.Width / 2, Screen.Height / 2, 0f));
        Assert.True(Vector3.Distance(camera.Transform.Position, ray.Origin) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-4f);
    }
}
