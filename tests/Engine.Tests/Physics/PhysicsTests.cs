/*
 * Runs small scenes in a HeadlessHost with a fixed 0.02 frame time and checks falling, resting,
 * raycasts, contact callbacks and repeatability. Each test creates its host first, then builds its
 * objects, steps the host and reads transforms, velocities or a shared contact log. Ground and
 * Body supply the common scenery, with dimensions that the expected heights depend on. The host is
 * disposed when the test or local run ends.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Both kinds put the top surface at y = 0 and span -10 to 10 in x and z, so one expected
    /// height serves both. The box is 1 thick and centred at -0.5. A string other than "box" gives
    /// the mesh.
    /// </summary>
    private static GameObject Ground(string kind)
    {
        var ground = new GameObject("Ground");
        switch (kind)
        {
            case "box":
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
                break;
            default:
                var mesh = new Mesh();
                mesh.SetVertices(new[] { new Vector3(-10f, 0f, -10f), new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, -10f) });
                // Both triangles wind clockwise seen from above, so their left-handed cross
                // products point up, towards the falling bodies.
                mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
                ground.AddComponent<MeshCollider>(m => m.SharedMesh = mesh);
                break;
        }
        return ground;
    }

    /// <summary>
    /// The shapes are sized to reach 0.5 below their centre: the sphere by its radius, the capsule
    /// by half its height of 1. Change these sizes and the resting height expected below changes
    /// too.
    /// </summary>
    private static GameObject Body(string shape, Vector3 position)
    {
        var go = new GameObject("Body");
        go.Transform.Position = position;
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(s => s.Radius = 0.5f); break;
            case "capsule": go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.25f; c.Height = 1f; }); break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        go.AddComponent<Rigidbody>();
        return go;
    }

    [Theory]
    [InlineData("sphere", "box")]
    [InlineData("capsule", "box")]
    [InlineData("box", "box")]
    [InlineData("sphere", "mesh")]
    [InlineData("capsule", "mesh")]
    [InlineData("box", "mesh")]
    public void AFallingBodyComesToRestOnTheGround(string shape, string ground)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        Ground(ground);
        var body = Body(shape, new Vector3(1f, 3f, 2f));

        // 25 frames of 0.02 make half a second, enough to drop visibly from y = 3 before the long
        // settling run.
        host.StepFrames(25);
        Assert.True(body.Transform.Position.y < 2.5f, "gravity pulls it down");
        host.StepFrames(200);

        // Every test shape reaches half a unit below its centre.
        Assert.InRange(body.Transform.Position.y, 0.47f, 0.52f);
        // Contact solving may leave a little motion, so the speed is bounded rather than compared
        // with zero.
        Assert.InRange(body.GetComponent<Rigidbody>()!.Velocity.Magnitude(), 0f, 0.25f);
        // Nothing pushes the body sideways, so it must land where it was dropped.
        Assert.Equal(1f, body.Transform.Position.x, 3);
    }

    /// <summary>
    /// Distances follow from the target's centre at z = 5 less its reach towards the origin: 5 -
    /// 0.5 = 4.5 for box and sphere, 5 - 0.25 = 4.75 for the capsule, and 5 for the flat mesh.
    /// </summary>
    [Theory]
    [InlineData("box", 4.5f)]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.75f)]
    [InlineData("mesh", 5f)]
    public void ARayHitsTheNearestColliderAtItsSurface(string shape, float expected)
    {
        using var host = new HeadlessHost(0.02f);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        switch (shape)
        {
            case "box": target.AddComponent<BoxCollider>(); break;
            case "sphere": target.AddComponent<SphereCollider>(); break;
            // The capsule has to lie across the ray, so that it is met on its side, one radius
            // before the centre.
            case "capsule": target.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.25f; }); break;
            default:
                var mesh = new Mesh();
                // This winding has a cross product along +z, away from the ray's start, yet the
                // normal expected below is -1. The mesh must therefore be hit from behind too,
                // with the normal turned against the ray.
                mesh.SetVertices(new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(0f, 1f, 0f) });
                mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
                target.AddComponent<MeshCollider>(m => m.SharedMesh = mesh);
                break;
        }
        var behind = new GameObject("Behind");
        behind.Transform.Position = new Vector3(0f, 0f, 9f);
        behind.AddComponent<BoxCollider>();
        host.Step();

        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out var hit));
        Assert.Equal("Target", hit.Transform.Name);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(expected, hit.Point.z, 3);
        Assert.Equal(-1f, hit.Normal.z, 3);

        var all = Engine.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.Forward));
        // The names are compared in sequence, so hits must come nearest first.
        Assert.Equal(new[] { "Target", "Behind" }, all.Select(h => h.Transform.Name));
        // A reach of 4 ends before the closest expected surface at 4.5, so every shape must be
        // missed.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out _, maxDistance: 4f));
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Back), out _));
    }

    [Fact]
    public void RaysSkipMaskedLayersAndTriggersWhenAsked()
    {
        using var host = new HeadlessHost(0.02f);
        var near = new GameObject("Near") { Layer = 8 };
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        var nearCollider = near.AddComponent<BoxCollider>();
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(0f, 0f, 6f);
        far.AddComponent<BoxCollider>();
        host.Step();

        var ray = new Ray(Vector3.Zero, Vector3.Forward);
        // The mask holds one bit per layer, and ~(1 << 8) clears only the bit of Near's layer.
        Assert.True(Engine.Physics.Raycast(ray, out var hit, layerMask: ~(1 << 8)));
        Assert.Equal("Far", hit.Transform.Name);
        // No step follows this change, so the query has to see the new trigger flag at once.
        nearCollider.IsTrigger = true;
        Assert.True(Engine.Physics.Raycast(ray, out hit, hitTriggers: false));
        Assert.Equal("Far", hit.Transform.Name);
        // Triggers are hit by default; leaving them out has to be requested.
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        Assert.Equal("Near", hit.Transform.Name);
    }

    [Fact]
    public void TriggersEnterStayAndExitInColliderOrderBeforeCollisions()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var log = new List<string>();
        var zone = new GameObject("Zone");
        // The zone spans -1 to 1 on x. The mover's centre goes from -3 to -0.5 and then to 3,
        // which is outside, inside and outside again.
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 2f, 2f); });
        zone.AddComponent<ContactLog>(l => l.Log = log);
        var mover = new GameObject("Mover");
        mover.Transform.Position = new Vector3(-3f, 0f, 0f);
        mover.AddComponent<SphereCollider>();
        // A kinematic body is not moved by gravity, so only the positions set below decide when
        // the two touch.
        mover.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        mover.AddComponent<ContactLog>(l => l.Log = log);

        host.Step();
        Assert.Empty(log);
        mover.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        host.Step();
        Assert.Equal(new[] { "Zone trigger enter Mover", "Mover trigger enter Zone" }, log);
        log.Clear();
        // The mover has not moved, so a second step in contact reports stay instead of another
        // enter.
        host.Step();
        Assert.Equal(new[] { "Zone trigger stay Mover", "Mover trigger stay Zone" }, log);
        log.Clear();
        mover.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step();
        Assert.Equal(new[] { "Zone trigger exit Mover", "Mover trigger exit Zone" }, log);
        log.Clear();
        // An exit is reported once, and later steps apart stay silent.
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void CollisionsNeedAMovingBodyAndIgnoredLayersNeverTouch()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var log = new List<string>();
        var ground = Ground("box");
        ground.AddComponent<ContactLog>(l => l.Log = log);
        // The ball's lowest point starts at 0.6 - 0.5 = 0.1 above the ground, so the contact
        // begins during the run.
        var ball = Body("sphere", new Vector3(0f, 0.6f, 0f));
        ball.Name = "Ball";
        var ghost = Body("box", new Vector3(3f, 0.6f, 0f));
        ghost.Name = "Ghost";
        ghost.Layer = 9;
        Engine.Physics.IgnoreLayerCollision(0, 9);
        var still = new GameObject("Still");
        // This box reaches down to 0.4 - 0.5 = -0.1 and overlaps the ground from the start. With a
        // kinematic body against a collider without one, it must neither be logged nor pushed out.
        still.Transform.Position = new Vector3(-3f, 0.4f, 0f);
        still.AddComponent<BoxCollider>();
        still.AddComponent<Rigidbody>(r => r.IsKinematic = true);

        host.StepFrames(20);
        // Only the ground carries a log, and twenty frames with a lasting contact give a single
        // enter.
        Assert.Equal(new[] { "Ground collision enter Ball" }, log);
        Assert.True(ghost.Transform.Position.y < 0f, "an ignored layer falls through");
        Assert.Equal(0.4f, still.Transform.Position.y, 4);
        log.Clear();
        // At 20 units a second the ball rises about 0.4 per frame, so three frames are enough to
        // part it from the ground.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 20f, 0f);
        host.StepFrames(3);
        Assert.Equal(new[] { "Ground collision exit Ball" }, log);
    }

    [Fact]
    public void TheSameStartGivesTheSameRunBitForBit()
    {
        static string Run(int seed)
        {
            using var host = new HeadlessHost(0.02f, capDelta: false);
            Ground("mesh");
            var rng = new System.Random(seed);
            var bodies = new List<GameObject>();
            for (int i = 0; i < 8; i++)
            {
                var shape = (i % 3) switch { 0 => "sphere", 1 => "capsule", _ => "box" };
                // The seed sets x and z within a 2 by 2 square while the heights climb by 0.8, so
                // bodies drop close together and can hit one another. That makes the outcome
                // sensitive to the order of solving.
                bodies.Add(Body(shape, new Vector3((float)rng.NextDouble() * 2f, 1f + i * 0.8f, (float)rng.NextDouble() * 2f)));
            }
            host.StepFrames(150);
            // The "R" format writes floats so that they read back unchanged, so even a tiny
            // difference shows in the text.
            return string.Join(";", bodies.Select(b => b.Transform.Position.ToString("R")));
        }

        Assert.Equal(Run(7), Run(7));
        // A different seed must change the result, or the equality above would prove nothing.
        Assert.NotEqual(Run(7), Run(8));
    }
}
