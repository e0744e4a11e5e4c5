/*
 * Paints on a small rig in a headless host and compares the group's results with a reference
 * calculation. Most tests use PaintRig and step the host, because the mask starts in the second
 * frame and its coverage is measured as frames run. They read two sides of the same work: the CPU
 * mask, and the draws captured between StartRecording and StopRecording. The last two tests need
 * no rig: one combines mesh bounds, the other decodes the baked position maps of the car models
 * against their geometry.
 */
using Engine;
using Engine.Hosting;
using Engine.Models;
using Engine.Rendering;
using Kovarin.MeshPainting;

namespace Velquar.Tests.World;

/// <summary>The paint mask headless: the group's draws as the null backend records them, and its CPU mask and coverage.</summary>
public sealed class MeshPaintingTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void ASpotHeldStillIsWhiteAfterItsFillTimeAtAnyFrameRateAndNotBefore(int fps)
    {
        using var host = new HeadlessHost(1f / fps);
        var rig = new PaintRig(maskSize: 8, mapSize: 8);
        // Two steps let the group start its own mask first; a Clear made earlier could be
        // overwritten by that start pattern.
        host.StepFrames(2);
        rig.Group.Clear(PaintRig.Solid(Color.Black), Channel.Red);
        // The arguments are size, fill time in seconds and jitter. At 30 fps each frame adds
        // (1/30)/0.2, a sixth of full white.
        var brush = new BrushParams(0.1f, 0.2f, 0f);
        // This gives 6 frames at 30 fps and 24 at 120. Rounding keeps a product just below a whole
        // number from losing a frame.
        int frames = (int)Math.Round(0.2 * fps);
        // The texel whose surface point is (0.375, 0, 0.375): texel (5, 5) of eight across two units.
        int spot = 5 * 8 + 5;
        for (int i = 0; i < frames; i++)
        {
            // The check comes before the paint call, so it sees the mask after exactly i strokes
            // and fails if white is reached early.
            Assert.True(rig.Group.CpuMask![spot] < 255, $"white after {i} of {frames} frames");
            rig.Group.Paint(new Vector3(0.375f, 0f, 0.375f), brush);
            host.Step();
        }
        Assert.Equal(255, rig.Group.CpuMask![spot]);
        // Only the texels within the brush changed, and the coverage is the reduction of the mask.
        Assert.Equal(1, rig.Group.CpuMask.Count(v => v == 255));
        Assert.Equal(PaintMaskReference.Reduce(rig.Group.CpuMask, 8, 8) / 255f, rig.Group.GetCoverageRatio(), 5);
    }

    [Fact]
    public void ABrushIsSentInTheFirstMeshsLocalUnitsAndWithoutJitterItStaysPut()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rig = new PaintRig(maskSize: 8, mapSize: 8, meshScale: 2f);
        rig.Car.Transform.Position = new Vector3(1f, 0f, 0f);
        host.Step();
        var recording = Graphics.StartRecording();
        rig.Group.Paint(new Vector3(2f, 0f, 0.5f), new BrushParams(0.4f, 0.2f, 0f));
        // The second identical call shows that a brush without jitter lands on the same point;
        // both draws are recorded without a step in between.
        rig.Group.Paint(new Vector3(2f, 0f, 0.5f), new BrushParams(0.4f, 0.2f, 0f));
        Graphics.StopRecording();

        var draws = recording.Draws.ToList();
        Assert.Equal(2, draws.Count);
        foreach (var draw in draws)
        {
            Assert.Same(rig.Group.PaintedMask, draw.Target);
            Assert.Same(rig.PositionMap, draw.Source);
            // World (2, 0, 0.5) less the car's position (1, 0, 0), divided by the mesh scale 2,
            // gives (0.5, 0, 0.25).
            Assert.Equal(new Vector4(0.5f, 0f, 0.25f, 0f), draw.Vectors["_BrushPosition"]);
            // The size is scaled like the position: 0.4 / 2 = 0.2.
            Assert.Equal(0.2f, draw.Floats["_BrushSize"], 4);
            // The alpha is the frame time over the fill time, here 1/12 per call.
            Assert.Equal(1f / 60f / 0.2f, draw.Floats["_BrushAlpha"], 5);
            // The plate is flat: its height extent is 1 so the encoding never divides by zero.
            Assert.Equal(new Vector4(1f, 1f, 1f, 0f), draw.Vectors["_LocalBounds"]);
        }
        // Painting adds to the mask: the brush's draws never clear it.
        Assert.DoesNotContain(recording.Calls, c => c.Kind == RenderCallKind.Clear);
    }

    [Theory]
    [InlineData(Channel.Red)]
    [InlineData(Channel.Green)]
    [InlineData(Channel.Blue)]
    [InlineData(Channel.Alpha)]
    public void ClearMakesTheMaskOneChannelOfTheTextureWhateverWasPainted(Channel channel)
    {
        using var host = new HeadlessHost(1f / 60f);
        var rig = new PaintRig(maskSize: 16, mapSize: 32);
        host.StepFrames(2);
        // A fill time of 0 must fill the texels with a single call; the next assertion looks for
        // full white before any further step.
        rig.Group.Paint(Vector3.Zero, new BrushParams(0.8f, 0f, 0f));
        Assert.Contains(rig.Group.CpuMask!, v => v == 255);
        var pattern = PaintRig.Pattern(32, seed: 11);
        var recording = Graphics.StartRecording();
        rig.Group.Clear(pattern, channel);
        Graphics.StopRecording();
        // Recording has stopped by now, so the measuring draws of this step don't disturb the
        // Single below, while the coverage still gets updated.
        host.Step();

        // Equality over the whole mask proves that none of the earlier paint survives. The 32-wide
        // pattern is reduced to the mask's 16.
        Assert.Equal(PaintRig.ChannelOf(pattern, 16, channel), rig.Group.CpuMask);
        var copy = recording.Draws.Single();
        // The shader picks the channel with a vector holding 1 in its place and 0 elsewhere, for
        // example (0, 1, 0, 0) for green.
        var row = new Vector4(channel == Channel.Red ? 1f : 0f, channel == Channel.Green ? 1f : 0f, channel == Channel.Blue ? 1f : 0f, channel == Channel.Alpha ? 1f : 0f);
        Assert.Equal(row, copy.Vectors["_ChannelMask"]);
        Assert.Same(pattern, copy.Source);
        Assert.Contains(recording.Calls, c => c.Kind == RenderCallKind.Clear && c.Target == rig.Group.PaintedMask && c.Color == new Color(0f, 0f, 0f, 1f));
        Assert.Equal(PaintMaskReference.Reduce(rig.Group.CpuMask!, 16, 16) / 255f, rig.Group.GetCoverageRatio(), 5);
    }

    [Fact]
    public void TheMaskStartsOneFrameInAsOneDamagePatternAndIsMeasuredEveryFrameDownToOneTexel()
    {
        using var host = new HeadlessHost(1f / 60f);
        var damage = PaintRig.Pattern(256, seed: 3);
        var rig = new PaintRig(maskSize: 256, mapSize: 256, initialMap: damage);
        Assert.Equal(0f, rig.Group.GetCoverageRatio());
        var recording = Graphics.StartRecording();
        host.Step();
        // Coverage still reads 0 after the first frame, since the mask gets its pattern only in
        // the second.
        Assert.Equal(0f, rig.Group.GetCoverageRatio());
        var firstFrame = recording.Draws.Select(d => d.Target!.Width).ToList();
        recording.Clear();
        host.Step();
        Graphics.StopRecording();

        // The first frame only measures; the second starts the mask as one of the four patterns, then measures.
        Assert.Equal(new[] { 128, 64, 32, 16, 8, 4, 2, 1 }, firstFrame);
        var draws = recording.Draws.ToList();
        Assert.Equal(MeshPaintingShaders.CopyName, draws[0].Material!.Shader.Name);
        Assert.Equal(MeshPaintingShaders.LuminanceName, draws[1].Material!.Shader.Name);
        Assert.All(draws.Skip(2), d => Assert.Equal(MeshPaintingShaders.AverageName, d.Material!.Shader.Name));
        // The first averaging draw reads the 128-wide result of the luminance draw, so its texel
        // size is 1/128.
        Assert.Equal(new Vector4(1f / 128f, 1f / 128f, 0f, 0f), draws[2].Vectors["_TexelSize"]);
        // The group picks the channel itself, so the test searches for it. Single also fails if no
        // channel matches the mask or more than one does.
        var channel = Enum.GetValues<Channel>().Single(c => PaintRig.ChannelOf(damage, 256, c).SequenceEqual(rig.Group.CpuMask!));
        Assert.Equal(PaintMaskReference.Reduce(rig.Group.CpuMask!, 256, 256) / 255f, rig.Group.GetCoverageRatio(), 5);
        Assert.InRange(channel, Channel.Red, Channel.Alpha);
        // The final one-texel result is still held after the frame, although it is a temporary
        // texture.
        var held = rig.Group.AverageLuminance!;
        Assert.True(held.IsTemporary && held.Width == 1 && held.Height == 1);
    }

    [Fact]
    public void OnlyTheGroupsMeshTransformsAreMembers()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rig = new PaintRig(maskSize: 8, mapSize: 8);
        var stranger = new GameObject("stranger");

        Assert.True(rig.Group.IsGroupMember(rig.Filter.Transform));
        // The car's object carries the mesh below it but isn't a member itself: membership doesn't
        // extend to a parent.
        Assert.False(rig.Group.IsGroupMember(rig.Car.Transform));
        Assert.False(rig.Group.IsGroupMember(stranger.Transform));
    }

    [Fact]
    public void CombinedBoundsGrowByEachMeshsCornersAndAnEmptyListIsAnError()
    {
        using var log = new LogCapture();
        // Two opposite corners are enough, because bounds come from the vertices and need no
        // triangles.
        Mesh Box(Vector3 min, Vector3 max)
        {
            var mesh = new Mesh();
            mesh.SetVertices([min, max]);
            mesh.RecalculateBounds();
            return mesh;
        }

        var bounds = PaintableGroup.GetCombinedMeshBounds([Box(new(0f, 0f, 0f), new(1f, 2f, 0f)), Box(new(-1f, 1f, 0f), new(0f, 3f, 0f))]);
        // The corners together span (-1, 0, 0) to (1, 3, 0), which puts the centre at (0, 1.5, 0)
        // and the extents at (1, 1.5, 0) before the flat axis is raised.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), bounds.Center);
        // Flat along z: the extent there becomes 1.
        Assert.Equal(new Vector3(1f, 1.5f, 1f), bounds.Extents);
        Assert.Empty(log.Errors);

        // An empty list gives default bounds and logs one error instead of throwing; the check
        // above shows that the log was empty until here.
        Assert.Equal(default, PaintableGroup.GetCombinedMeshBounds([]));
        Assert.Equal([PaintableGroup.EmptyBoundsError], log.Errors);
    }

    [Fact]
    public void TheBakedPositionMapOfEachCarHoldsTheSurfacePointOfEveryBodyFaceAndNothingOfTheRest()
    {
        string models = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Models");
        foreach (string car in new[] { "car-orange", "car-blue" })
        {
            var model = Model.Load(Path.Combine(models, car + ".glb"));
            var map = Kovarin.Scenes.RepairStage.LoadMap(car + Kovarin.Scenes.RepairStage.PositionMapSuffix)!;
            Assert.Equal(1024, map.Width);
            // Texels store positions relative to these bounds, so decoding needs the same centre
            // and extents as the encoding.
            var bounds = PaintableGroup.GetCombinedMeshBounds(model.Meshes);
            Color32[] texels = map.GetPixels32();
            var mesh = Assert.Single(model.Meshes);
            int[] body = mesh.GetTriangles(0);
            Vector3[] positions = mesh.Vertices;
            Vector2[] uvs = mesh.Uv;
            for (int t = 0; t < body.Length; t += 3)
            {
                // Position varies linearly across a triangle, so the average of its corner
                // positions belongs to the average of its corner UVs.
                Vector3 centre = (positions[body[t]] + positions[body[t + 1]] + positions[body[t + 2]]) / 3f;
                Vector2 uv = (uvs[body[t]] + uvs[body[t + 1]] + uvs[body[t + 2]]) / 3f;
                // Casting truncates to the texel that contains the point; row times width plus
                // column then indexes the flat array.
                var texel = texels[(int)(uv.y * map.Height) * map.Width + (int)(uv.x * map.Width)];
                Vector3? found = PaintMaskReference.Decode(texel, bounds.Center, bounds.Extents);
                Assert.True(found is not null, $"{car}: the texel at {uv} holds no surface");
                // The tolerance of 0.0003 units leaves room for the stored precision and for the
                // distance between the centroid and the sampled texel.
                Assert.True(Vector3.Distance(found.Value, centre) < 3e-4f, $"{car}: the texel at {uv} holds {found}, not {centre}");
            }
            // Texels outside the layout and its grown border hold nothing, so nothing paints there.
            Assert.InRange(texels.Count(c => c.a == 0) / (float)texels.Length, 0.15f, 0.6f);
            // The cockpit and the tyres take up no texture space.
            for (int sub = 1; sub < mesh.SubMeshCount; sub++) Assert.All(mesh.GetTriangles(sub), i => Assert.Equal(Vector2.Zero, uvs[i]));
        }
    }
}
