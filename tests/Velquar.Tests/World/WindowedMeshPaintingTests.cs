using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin.MeshPainting;
using Xunit.Abstractions;

namespace Velquar.Tests.World;

public sealed class WindowedMeshPaintingTests
{
    private readonly ITestOutputHelper _output;

    public WindowedMeshPaintingTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The mask's shaders on the GPU against their CPU reference on a small mask: a damage channel copied in,
    /// spots of several sizes and strengths brushed over it (some over the map's empty column), then the
    /// reduction's one texel read back.
    /// </summary>
    [DisplayFact]
    public void TheGpuMaskAndItsPaintedShareMatchTheCpuReference()
    {
        using var log = new LogCapture();
        byte[] gpu, cpu;
        float ratio;
        using (var host = new WindowedHost())
        {
            host.Open();
            var rig = new PaintRig(maskSize: 16, mapSize: 64);
            host.Step();
            host.Step();
            var pattern = PaintRig.Pattern(32, seed: 9);
            rig.Group.Clear(pattern, Channel.Green);
            cpu = PaintRig.ChannelOf(pattern, 16, Channel.Green);
            var spots = new (Vector3 At, BrushParams Brush)[]
            {
                (new Vector3(0.3f, 0f, -0.2f), new BrushParams(0.45f, 0.05f, 0f)),
                (new Vector3(-0.95f, 0f, 0.5f), new BrushParams(0.5f, 0f, 0f)),
                (new Vector3(0.6f, 0.1f, 0.7f), new BrushParams(0.35f, 1.3f, 0.5f)),
                (new Vector3(-0.2f, 0f, -0.8f), new BrushParams(0.6f, 0.4f, 0f)),
            };
            var brush = rig.Group.PaintbrushMat!;
            foreach (var (at, parameters) in spots)
            {
                rig.Group.Paint(at, parameters);
                Vector4 p = brush.GetVector("_BrushPosition");
                PaintMaskReference.Paint(cpu, 16, rig.PositionMap.GetPixels32(), 64, 64, rig.Bounds.Center, rig.Bounds.Extents,
                    new Vector3(p.x, p.y, p.z), brush.GetFloat("_BrushSize"), brush.GetFloat("_BrushAlpha"));
            }
            host.Step();
            ratio = rig.Group.GetCoverageRatio();
            RenderTexture.Active = rig.Group.PaintedMask;
            var read = new Texture2D(16, 16);
            read.ReadPixels(new Rect(0f, 0f, 16f, 16f), 0, 0);
            RenderTexture.Active = null;
            gpu = read.GetPixels32().Select(static c => c.r).ToArray();
        }

        Assert.Empty(log.Errors);
        int differ = gpu.Zip(cpu).Count(static p => p.First != p.Second);
        _output.WriteLine($"texels that differ: {differ}; coverage GPU {ratio * 255f:F1}/255, CPU {PaintMaskReference.Reduce(cpu, 16, 16)}/255");
        Assert.Contains(cpu, static v => v == 255);
        Assert.Equal(cpu, gpu);
        Assert.InRange(ratio * 255f, PaintMaskReference.Reduce(cpu, 16, 16) - 2f, PaintMaskReference.Reduce(cpu, 16, 16) + 2f);
    }

    /// <summary>
    /// The baker on the GPU: a plate laid out over the middle half of texture space lands there with its own
    /// surface points, grows by the dilation steps into the empty border, and leaves the rest empty.
    /// </summary>
    [DisplayFact]
    public void TheBakerWritesEachTexelsSurfacePointAndGrowsItByTheDilationSteps()
    {
        using var log = new LogCapture();
        Color32[] texels;
        Bounds bounds;
        using (var host = new WindowedHost())
        {
            host.Open();
            MeshPaintingShaders.Register();
            var plate = new Mesh { Name = "plate" };
            plate.SetVertices([new(-1f, 0.5f, -2f), new(-1f, 0.5f, 2f), new(1f, 0.5f, 2f), new(1f, 0.5f, -2f)]);
            plate.SetUVs([new(0.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.25f)]);
            plate.SetTriangles([0, 1, 2, 2, 3, 0], 0);
            plate.RecalculateBounds();
            bounds = PaintableGroup.GetCombinedMeshBounds([plate]);
            var baker = new PositionBaker(32) { Dilation = 2f };
            baker.BakePositions([plate]);
            RenderTexture.Active = baker.DilatedPosition;
            var read = new Texture2D(32, 32);
            read.ReadPixels(new Rect(0f, 0f, 32f, 32f), 0, 0);
            RenderTexture.Active = null;
            texels = read.GetPixels32();
            baker.Release();
            Assert.Null(GameObject.Find(PositionBaker.BakeCameraName));
        }

        Assert.Empty(log.Errors);
        Vector3? At(int x, int y) => PaintMaskReference.Decode(texels[y * 32 + x], bounds.Center, bounds.Extents);
        // The plate spans texels 8 to 23 both ways: x runs from −1 to 1 and z from −2 to 2 across them.
        Vector3 expected = new((20.5f / 32f - 0.5f) * 4f, 0.5f, (12.5f / 32f - 0.5f) * 8f);
        Assert.True(Vector3.Distance(At(20, 12)!.Value, expected) < 0.03f, $"texel (20, 12) holds {At(20, 12)}, not {expected}");
        // Two texels left of the layout's edge (texel 8) the edge's points have grown in; three texels out, nothing.
        Assert.True(Vector3.Distance(At(6, 12)!.Value, At(8, 12)!.Value) < 0.03f, $"texel (6, 12) holds {At(6, 12)}");
        Assert.Null(At(5, 12));
        Assert.Null(At(1, 1));
    }
}
