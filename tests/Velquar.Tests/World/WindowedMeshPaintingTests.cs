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
}
