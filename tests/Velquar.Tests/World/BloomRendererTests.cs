/*
 * Checks which draws the bloom renderer makes, in what order and into which targets, from a
 * recording of the graphics calls. RenderPipelineRig supplies the renderer, its HDR source and the
 * recording; each test configures it, runs BloomPass or a single blit, and reads the recorded
 * calls. With bloom on, the chain is threshold, quarter-size copy, blurs, tonemapped copy of the
 * source, then composite. A null target stands for the screen, used when the post camera has no
 * target texture.
 */
using Engine;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service.MainCameraService;

namespace Velquar.Tests.World;

public sealed class BloomRendererTests
{
    private static readonly Vector2 Zero2 = new(0f, 0f);
    private static readonly Vector2 One2 = new(1f, 1f);

    [Fact]
    public void WithBloomOffOnlyTheTonemappedCopyReachesThePostTargetAndTheFinishedEventStillFires()
    {
        using var rig = new RenderPipelineRig(configure: b => b.BloomEnabled = false);
        int finished = 0;
        rig.Bloom.OnBloomFinished = () => finished++;
        var before = new RenderTexture(8, 8, 0) { Name = "before" };
        // A texture is made active first so that the last check can show that the pass puts it
        // back.
        RenderTexture.Active = before;

        rig.Bloom.BloomPass(Zero2, One2);

        var draw = Assert.Single(rig.Recording.Draws);
        Assert.Null(draw.Target);
        Assert.Same(rig.Hdr, draw.Source);
        Assert.Contains(BloomRenderer.TonemappingOn, draw.Keywords);
        // Without bloom no buffer is touched, so there is nothing to clear.
        Assert.DoesNotContain(rig.Recording.Calls, c => c.Kind == RenderCallKind.Clear);
        Assert.Equal(1, finished);
        Assert.Same(before, RenderTexture.Active);
    }

    /// <summary>
    /// The pass count is a float rounded up, and negative values count as none: 2 gives two blurs,
    /// 2.01 already gives three.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(2f, 2)]
    [InlineData(2.01f, 3)]
    [InlineData(2.5f, 3)]
    public void TheChainThresholdsQuartersBlursRoundedUpPassesAndCompositesTheLatestBuffer(float passes, int blurs)
    {
        using var rig = new RenderPipelineRig(configure: b =>
        {
            b.BloomEnabled = true;
            b.BloomPasses = passes;
            b.BloomThreshold = 1f;
            b.BloomSpread = 0.75f;
            b.BloomIntensity = 0.5f;
        });
        // The buffers are fetched before the pass because the ping-pong swaps the two bloom
        // fields; read afterwards, the names could stand for the other texture.
        RenderTexture threshold = rig.Bloom._thresholdBuffer!, first = rig.Bloom._bloomBuffer1!, second = rig.Bloom._bloomBuffer2!;
        bool finishedAfterRestore = false;
        // The callback looks at the active target at the moment it fires, so it shows that the
        // target was restored before the event and not just by the end of the call.
        rig.Bloom.OnBloomFinished = () => finishedAfterRestore = RenderTexture.Active is null;

        rig.Bloom.BloomPass(Zero2, One2);

        var draws = rig.Recording.Draws.ToList();
        // The four fixed draws are threshold, quarter-size copy, tonemapped copy and composite.
        // With 2.5 passes there are three blurs and seven draws: blurs at 2 to 4, the copy at 5
        // and the composite at 6.
        Assert.Equal(4 + blurs, draws.Count);
        Assert.Equal((threshold, (Texture)rig.Hdr, BloomShaders.ThresholdName), (draws[0].Target, draws[0].Source, draws[0].Material!.Shader.Name));
        Assert.Equal((first, (Texture)threshold), (draws[1].Target, draws[1].Source));
        Assert.Contains(BloomRenderer.TonemappingOff, draws[1].Keywords);
        Assert.DoesNotContain(BloomRenderer.TonemappingOn, draws[1].Keywords);
        for (int i = 0; i < blurs; i++)
        {
            // Ping-pong: pass 1 reads the first buffer into the second, pass 2 back again, and so on.
            var blur = draws[2 + i];
            Assert.Equal(BloomShaders.BloomName, blur.Material!.Shader.Name);
            Assert.Same(i % 2 == 0 ? second : first, blur.Target);
            Assert.Same(i % 2 == 0 ? first : second, blur.Source);
        }
        var copy = draws[2 + blurs];
        var composite = draws[3 + blurs];
        Assert.Equal((null, (Texture)rig.Hdr), (copy.Target, copy.Source));
        Assert.Contains(BloomRenderer.TonemappingOn, copy.Keywords);
        Assert.Equal(BloomShaders.CompositeName, composite.Material!.Shader.Name);
        Assert.Null(composite.Target);
        // An odd number of blurs ends in the second buffer, an even number, zero included, in the
        // first.
        Assert.Same(blurs % 2 == 1 ? second : first, composite.Source);
        // After the swaps the first field holds whichever buffer was written last, and the
        // composite reads that one.
        Assert.Same(composite.Source, rig.Bloom._bloomBuffer1);
        Assert.Equal(1f, draws[0].Material!.GetFloat("_Threshold"));
        Assert.Equal(0.5f, composite.Material.GetFloat("_Intensity"));
        // Every clear of the chain is colour only, to transparent black.
        var clears = rig.Recording.Calls.Where(c => c.Kind == RenderCallKind.Clear).ToList();
        // The number matches the draws into the chain's own buffers: threshold, quarter-size copy
        // and each blur. The last two draws add no clear, and the composite is laid over the copy.
        Assert.Equal(2 + blurs, clears.Count);
        Assert.All(clears, c => Assert.Equal((false, true, new Color(0f, 0f, 0f, 0f)), (c.ClearDepth, c.ClearColor, c.Color)));
        Assert.True(finishedAfterRestore);
    }

    [Fact]
    public void APostCameraWithATargetTextureCompositesIntoIt()
    {
        var target = new RenderTexture(64, 64, 24) { Name = "post target" };
        using var rig = new RenderPipelineRig(configure: b => { b.BloomEnabled = true; b.BloomPasses = 1f; }, postTarget: target);

        rig.Bloom.BloomPass(Zero2, One2);

        var draws = rig.Recording.Draws.ToList();
        // The composite is the last draw and the tonemapped copy the one before it; both must go
        // to the camera's texture.
        Assert.Same(target, draws[^1].Target);
        Assert.Same(target, draws[^2].Target);
    }

    /// <summary>
    /// At 2560 x 1440 the height is capped to 768 and the width follows the aspect ratio: 768 * 16
    /// / 9 = 1365.33, cut to 1365. The bloom buffers are a quarter of that, cut down again: 341 x
    /// 192. The HDR source keeps the full size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 480, 270)]
    [InlineData(2560, 1440, 1365, 768, 341, 192)]
    public void TheBuffersFollowTheCappedResolutionInTheDefaultFormatAndTheSourceIsHdr(int w, int h, int tx, int ty, int bx, int by)
    {
        using var rig = new RenderPipelineRig(w, h);

        var t = rig.Bloom._thresholdBuffer!;
        var b1 = rig.Bloom._bloomBuffer1!;
        var b2 = rig.Bloom._bloomBuffer2!;
        Assert.Equal((tx, ty, 24, RenderTextureFormat.Default), (t.Width, t.Height, t.Depth, t.Format));
        Assert.Equal((bx, by, 24, RenderTextureFormat.Default), (b1.Width, b1.Height, b1.Depth, b1.Format));
        Assert.Equal((bx, by, RenderTextureFormat.Default), (b2.Width, b2.Height, b2.Format));
        Assert.Equal((w, h, 24, RenderTextureFormat.DefaultHDR), (rig.Hdr.Width, rig.Hdr.Height, rig.Hdr.Depth, rig.Hdr.Format));
    }

    [Fact]
    public void TheMaterialsArePrivateCopiesWithOneTonemappingKeywordEach()
    {
        var copy = BloomShaders.Copy();
        var threshold = BloomShaders.Threshold();
        // The threshold of 3 makes the pass write to its threshold material; the checks below show
        // that the material handed in never received that property, nor the copy material a
        // keyword.
        using var rig = new RenderPipelineRig(configure: b => { b.CopyMaterial = copy; b.BloomThresholdMaterial = threshold; b.BloomEnabled = true; b.BloomThreshold = 3f; });

        rig.Bloom.BloomPass(Zero2, One2);

        Assert.NotSame(copy, rig.Bloom.CopyMaterial);
        Assert.NotSame(threshold, rig.Bloom.BloomThresholdMaterial);
        Assert.False(threshold.HasProperty("_Threshold"));
        Assert.Empty(copy.ShaderKeywords);
        Assert.Equal([BloomRenderer.TonemappingOff], rig.Bloom.CopyMaterial!.ShaderKeywords);
        Assert.Equal([BloomRenderer.TonemappingOn], rig.Bloom._copyTonemappedMaterial!.ShaderKeywords);
    }

    [Fact]
    public void SafeBlitClearsDepthAndColourToOpaqueBlackDrawsEveryPassInOrderAndLeavesTheDestinationActive()
    {
        using var rig = new RenderPipelineRig();
        // Both passes use the same shaders and differ only in blending, so they are told apart by
        // their pass index.
        var twoPass = new Material(Shader.Create("Test/TwoPassBlit", Shader.GeometryQueue,
            new ShaderPass(BuiltinShaders.BlitVertex, BuiltinShaders.BlitCopyFragment) { Cull = CullMode.Off },
            new ShaderPass(BuiltinShaders.BlitVertex, BuiltinShaders.BlitCopyFragment) { Cull = CullMode.Off, Blend = BlendMode.Additive }));
        var dest = new RenderTexture(32, 32, 24) { Name = "dest" };

        Blitter.SafeBlit(dest, twoPass, true);

        // Target changes are left out so that the clear comes first in the list and the two draws
        // follow it.
        var calls = rig.Recording.Calls.Where(c => c.Kind != RenderCallKind.SetTarget).ToList();
        Assert.Equal(RenderCallKind.Clear, calls[0].Kind);
        Assert.Equal((true, true, Color.Black), (calls[0].ClearDepth, calls[0].ClearColor, calls[0].Color));
        Assert.Equal([0, 1], calls.Skip(1).Select(c => c.Pass));
        Assert.All(calls.Skip(1), c => Assert.Same(dest, c.Target));
        // The quad's corners in order, with texture coordinates (0, 0), (0, 1), (1, 1), (1, 0).
        Assert.Equal([new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)], calls[1].Vertices.Select(v => v.Uv));
        // The quad lies in the unit square, so each corner's position equals its texture
        // coordinate.
        Assert.Equal(calls[1].Vertices.Select(v => (Vector2)v.Position), calls[1].Vertices.Select(v => v.Uv));
        // BloomPass puts the earlier target back, but after SafeBlit the destination stays active,
        // so a caller that needs the old one must restore it.
        Assert.Same(dest, RenderTexture.Active);
    }
}
