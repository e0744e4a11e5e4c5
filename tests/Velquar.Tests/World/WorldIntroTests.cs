using Engine;
using Engine.Hosting;
using Kovarin;
using Engine.Rendering;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Tests.World;

/// <summary>The world's intro draws the track wireframe round the track, from its signal on.</summary>
public sealed class WorldIntroTests
{
    [Fact]
    public void TheWireframeStaysHiddenUntilTheIntroThenGrowsFromBothStraightsUntilTheWholeOutlineShows()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var world = WorldScene.Build(new GameObject("ModelTarget").Transform, race: null, visibleWhenTracking: true);
        var wireframe = world.View.Transform.Find(WorldScene.WireframeName)!.GameObject;
        host.Step();
        // What the two ribbons draw with is what the animator reveals on.
        Material drawn = wireframe.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(drawn, wireframe.GetComponent<TrackWireframeAnimator>()!.MaterialToAnimate);
        Assert.Same(drawn, wireframe.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        world.View.OnTrackingUpdate(true);

        RunFor(host, WorldView.RevealDelay - 0.1f);
        Assert.Equal(0f, RevealedShare(wireframe));

        // The intro starts at the signal, two seconds after the world first shows.
        RunFor(host, 0.1f + WorldIntro.Length / 2f);
        float half = RevealedShare(wireframe);
        Assert.InRange(half, 0.2f, 0.8f);
        foreach (float start in new[] { 0f, 0.5f, 0.999f }) Assert.True(Revealed(wireframe, start), $"{start} of the way round is still dark");
        foreach (float meeting in new[] { 0.25f, 0.75f }) Assert.False(Revealed(wireframe, meeting), $"{meeting} of the way round already shows");

        RunFor(host, WorldIntro.Length / 2f + 0.1f);
        Assert.Equal(1f, RevealedShare(wireframe));
        Assert.Equal(WorldIntro.Revealed, wireframe.GetComponent<TrackWireframeAnimator>()!.Segment);

        // Lost and found again: the outline stays whole, the intro does not start over.
        world.View.OnTrackingUpdate(false);
        RunFor(host, 1f);
        world.View.OnTrackingUpdate(true);
        RunFor(host, WorldView.RevealDelay + 0.5f);
        Assert.Equal(1f, RevealedShare(wireframe));
    }

    [Fact]
    public void TheWireframeMeshCarriesTheShareOfTheWayRoundTheShaderRevealsBy()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var world = WorldScene.Build(new GameObject("ModelTarget").Transform, race: null, visibleWhenTracking: true);
        var mesh = world.View.Transform.Find(WorldScene.WireframeName)!.GameObject.GetComponent<Engine.Rendering.MeshFilter>()!.SharedMesh!;
        Vector2[] uv = mesh.Uv;
        Vector3[] positions = mesh.Vertices;
        Assert.Equal(positions.Length, uv.Length);
        // Starts and ends (at its own seam) in the middle of the front straight; halfway is the middle of the back one.
        Assert.Equal(0f, uv[0].x);
        Assert.Equal(1f, uv[^1].x);
        Assert.Equal(positions[0], positions[^2]);
        int half = Array.FindIndex(uv, t => MathF.Abs(t.x - 0.5f) < 1e-4f);
        Assert.True(half >= 0);
        Assert.True(MathF.Abs(positions[half].x) < 0.01f && positions[half].z > 0f, $"halfway lies at {positions[half]}");
    }

    private static bool Revealed(GameObject wireframe, float u)
    {
        Material drawn = wireframe.GetComponent<MeshRenderer>()!.SharedMaterial!;
        return TrackWireframeShader.IsRevealed(drawn.GetVector(TrackWireframeAnimator.Ranges0Name), drawn.GetVector(TrackWireframeAnimator.Ranges1Name), u);
    }

    private static float RevealedShare(GameObject wireframe)
    {
        int shown = 0;
        const int samples = 400;
        for (int i = 0; i < samples; i++)
        {
            if (Revealed(wireframe, (i + 0.5f) / samples)) shown++;
        }
        return (float)shown / samples;
    }

    private static void RunFor(HeadlessHost host, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++) host.Step();
    }
}
