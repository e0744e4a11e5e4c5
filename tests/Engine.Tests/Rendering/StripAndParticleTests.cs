/*
 * Checks geometry that is built while the host runs: line ribbons, trails and particle quads. The
 * line and particle tests step a host that renders cameras, take the mesh from the recorded draws
 * and let AssertFacing test its winding against the eye. The trail and particle tests use steps of
 * 0.1 seconds, so their expected counts follow from rates and lifetimes. Positions must be set
 * before the step that is meant to see them.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class StripAndParticleTests
{
    private static Material Unlit() => new(Shader.Find(BuiltinShaders.UnlitName)!);

    /// <summary>Every triangle of a drawn mesh winds clockwise seen from the eye (its front faces the camera).</summary>
    private static void AssertFacing(Mesh mesh, Vector3 eye)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // In this left-handed space the cross product of a clockwise triangle points towards
            // the viewer, so its dot product with the direction to the eye is positive. A triangle
            // with no area gives zero and fails as well.
            Vector3 n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(n, eye - v[t[i]]) > 0f, $"triangle {i / 3} faces away");
        }
    }

    [Fact]
    public void ALineIsARibbonFacingTheCameraThatDrawsItWithWidthAndColourFromStartToEnd()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false) { RenderCameras = true };
        var line = new GameObject("line").AddComponent<LineRenderer>(l =>
        {
            l.SharedMaterial = Unlit();
            l.SetPositions([new Vector3(-1f, 0f, 5f), new Vector3(0f, 1f, 5f), new Vector3(1f, 0f, 5f)]);
            l.StartWidth = 0.2f;
            l.EndWidth = 0.4f;
            l.StartColor = Color.Red;
            l.EndColor = Color.Blue;
        });
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0.5f, -2f);
        var recording = Graphics.StartRecording();

        host.Step();

        Mesh mesh = Assert.Single(recording.Draws).Mesh!;
        // Three points give two vertices each, and the two segments between them take two
        // triangles each: 2 × 2 × 3 = 12 indices.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.Triangles.Length);
        AssertFacing(mesh, camera.Transform.Position);
        Vector3[] v = mesh.Vertices;
        // Vertices come in pairs across the ribbon, so 0 and 1 span the start and 4 and 5 the end.
        Assert.Equal(0.2f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(0.4f, Vector3.Distance(v[4], v[5]), 3);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[5]);
        Assert.Equal(new Vector2(1f, 1f), mesh.Uv[5]);

        // Seen from the other side, the same line is rebuilt to face that camera.
        camera.Transform.Position = new Vector3(0f, 0.5f, 12f);
        // From z = 12 the camera has to turn round to see the line at z = 5.
        camera.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step();
        // The recording is still running and holds both steps, so the last draw is the one made
        // for the new position.
        AssertFacing(recording.Draws.Last().Mesh!, camera.Transform.Position);
        Assert.True(line.Bounds.Size.x > 1.9f);
    }

    [Fact]
    public void ATrailKeepsThePointsOfItsLifetimeSpacedByTheMinimumDistance()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var go = new GameObject("car");
        var trail = go.AddComponent<TrailRenderer>(t => { t.Time = 0.5f; t.MinVertexDistance = 0.25f; t.SharedMaterial = Unlit(); });

        for (int i = 0; i < 20; i++)
        {
            go.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.Step();
        }

        // Moving 0.1 a frame, a point every third frame; half a second keeps the last five frames' points.
        Assert.InRange(trail.PositionCount, 1, 2);
        trail.Emitting = false;
        // Ten frames make one second, twice the trail's lifetime, so points expire even though the
        // object stands still.
        host.StepFrames(10);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void ParticlesAreEmittedAtTheRateMoveFadeAndDieAtTheEndOfTheirLifetime()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false) { RenderCameras = true };
        var go = new GameObject("fireworks");
        var system = go.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 20f;
            p.StartLifetime = AnimationCurve.Constant(0f, 1f, 1f);
            p.StartColor = Color.Yellow;
            p.StartSize = 0.5f;
            p.StartSpeed = 2f;
        });
        go.AddComponent<ParticleSystemRenderer>(r => r.SharedMaterial = Unlit());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var recording = Graphics.StartRecording();

        host.StepFrames(5);

        // Five frames of 0.1 seconds at 20 a second make 10 particles, and none has reached its
        // lifetime of one second.
        Assert.Equal(10, system.ParticleCount);
        var oldest = system.Particles[0];
        // At about half its life the first particle has lost part of its alpha but not most of it.
        Assert.True(oldest.Color.a < 1f && oldest.Color.a > 0.4f, oldest.Color.ToString());
        Assert.True(Vector3.Distance(oldest.Position, go.Transform.Position) > 0.5f);
        Mesh drawn = recording.Draws.Last().Mesh!;
        // Each particle is drawn as one quad with four vertices, all in a single mesh.
        Assert.Equal(4 * 10, drawn.VertexCount);
        AssertFacing(drawn, camera.Transform.Position);

        system.Stop();
        // Eleven frames outlast the one-second lifetime of even the youngest particle, so any left
        // over would show that Stop had not ended emission.
        host.StepFrames(11);
        Assert.Equal(0, system.ParticleCount);
        // Stop ends only the emission over time; particles asked for directly still appear,
        // without waiting for a step.
        system.Emit(3);
        Assert.Equal(3, system.ParticleCount);
    }
}
