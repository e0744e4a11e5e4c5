/*
 * Checks the life of render textures without a GPU: creation and release, the pool of temporaries,
 * and the stack of active targets. The pool and the active target are static state shared through
 * RenderTexture, so tests that touch them open a HeadlessHost to start from an empty pool with the
 * screen active. A null Active stands for the screen. LogCapture collects the warnings that misuse
 * is expected to raise.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureTests
{
    [Theory]
    [InlineData(1280, 720, 24, RenderTextureFormat.DefaultHDR)]
    [InlineData(320, 180, 16, RenderTextureFormat.Default)]
    [InlineData(512, 512, 0, RenderTextureFormat.Default)]
    public void HeadlessTexturesKeepTheirSettingsAndCreateWithoutAGpu(int width, int height, int depth, RenderTextureFormat format)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var rt = new RenderTexture(width, height, depth, format) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };

        // The constructor only records settings; the texture does not count as created until
        // Create is called or it is first made active.
        Assert.False(rt.IsCreated());
        Assert.True(rt.Create());
        Assert.True(rt.IsCreated());
        Assert.Equal((width, height, depth, format), (rt.Width, rt.Height, rt.Depth, rt.Format));
        Assert.Equal((TextureWrapMode.Repeat, FilterMode.Point), (rt.WrapMode, rt.FilterMode));
        Assert.Equal(format == RenderTextureFormat.DefaultHDR, rt.IsHDR);
        Assert.False(Graphics.HasGpu);

        rt.Release();
        Assert.False(rt.IsCreated());
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(10, -1, 0)]
    [InlineData(10, 10, 32)]
    [InlineData(10, 10, 8)]
    public void BadSizesAndDepthsAreRefused(int width, int height, int depth)
    {
        // One side is zero, one is negative, and the last two sizes are fine but have depths of 32
        // and 8 bits, which are not accepted. No host is needed, as the arguments fail first.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));
    }

    [Fact]
    public void TemporariesAreReusedOnlyForTheSameSizeDepthAndFormat()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var a = RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.DefaultHDR);
        Assert.True(a.IsCreated());
        Assert.True(a.IsTemporary);
        Assert.Equal((64, 32, 24, RenderTextureFormat.DefaultHDR), (a.Width, a.Height, a.Depth, a.Format));

        // Still taken: a second request gets another texture.
        var b = RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.DefaultHDR);
        Assert.NotSame(a, b);

        // From here on the texture is free, and the next three requests each differ in one
        // respect: format, depth, then width and height swapped. None may take it, so it is still
        // there for the exact match at the end.
        RenderTexture.ReleaseTemporary(a);
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.Default));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.DefaultHDR));
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 64, 24, RenderTextureFormat.DefaultHDR));
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.DefaultHDR));
    }

    [Fact]
    public void ReleasingTwiceOrANonTemporaryWarnsAndDoesNotPoolIt()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        using var log = new LogCapture();
        var temp = RenderTexture.GetTemporary(8, 8);
        var own = new RenderTexture(8, 8, 0);

        RenderTexture.ReleaseTemporary(temp);
        RenderTexture.ReleaseTemporary(temp);
        RenderTexture.ReleaseTemporary(own);

        // Only the first release counts: the repeated one and the texture made with new are turned
        // away, one warning each.
        Assert.Equal(1, RenderTexture.FreeTemporaryCount);
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("ReleaseTemporary")));
        // Had the double release pooled it twice, two requests would get the same texture.
        Assert.NotSame(RenderTexture.GetTemporary(8, 8), RenderTexture.GetTemporary(8, 8));
    }

    [Fact]
    public void ActiveTargetStackRestoresAndForgetsReleasedTargets()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var outer = new RenderTexture(16, 16, 0);
        var inner = RenderTexture.GetTemporary(4, 4);

        // Each push saves the target active before it: the screen here, then "outer" with the next
        // push.
        RenderTexture.PushActive(outer);
        RenderTexture.PushActive(inner);
        Assert.Same(inner, RenderTexture.Active);
        RenderTexture.PopActive();
        Assert.Same(outer, RenderTexture.Active);
        Assert.True(outer.IsCreated()); // made active, so created on the way

        // Assigning Active replaces the current target without adding to the stack, so one pop is
        // still owed.
        RenderTexture.Active = inner;
        RenderTexture.ReleaseTemporary(inner);
        // Releasing the active target falls back to the screen instead of leaving a pooled texture
        // bound.
        Assert.Null(RenderTexture.Active);
        // This pop matches the first push and restores the screen saved then. Two pushes have now
        // met two pops, so a third has nothing to restore and throws.
        RenderTexture.PopActive();
        Assert.Null(RenderTexture.Active);
        Assert.Throws<InvalidOperationException>(RenderTexture.PopActive);
    }

    [Fact]
    public void ANewHostStartsWithAnEmptyPoolAndTheScreenActive()
    {
        // No using here, because the host must end in the middle of the test, before the next one
        // starts.
        var host = new HeadlessHost(1f / 60f, capDelta: false);
        var temp = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(temp);
        // Left active on purpose, so a null Active under the next host proves a reset.
        RenderTexture.Active = new RenderTexture(8, 8, 0);
        host.Dispose();

        using var next = new HeadlessHost(1f / 60f, capDelta: false);
        Assert.Null(RenderTexture.Active);
        Assert.Equal(0, RenderTexture.FreeTemporaryCount);
        // Pooled textures are released with the pool, not merely forgotten by it.
        Assert.False(temp.IsCreated());
    }
}
