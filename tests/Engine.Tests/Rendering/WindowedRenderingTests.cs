/*
 * Runs a blit probe on a camera in a real window for two frames, then compares the colours it read
 * back with the expected ones. The reads happen while the window is open and the comparisons after
 * it has closed, so the probe has to keep its results.
 */
using Velquar.Testing;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public sealed class WindowedRenderingTests
{
    /// <summary>
    /// One step of an 8-bit channel plus a little slack for float rounding, about 0.004.
    /// </summary>
    private const float Byte = 1f / 255f + 1e-4f;
    [DisplayFact]
    public void HdrTargetClearsBlitsAndReadsBackOnTheGpu()
    {
        using var log = new LogCapture();
        BlitProbe probe;
        using (var host = new WindowedHost { FrameLimit = 2 })
        {
            WindowOpen.Open(host);
            var go = new GameObject("camera");
            go.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
            probe = go.AddComponent<BlitProbe>();
            host.Run();
        }

        Assert.Empty(log.Errors);
        Assert.True(probe.HadGpu);
        AssertColor(BlitProbe.ClearColor, probe.Read["hdr cleared"], Byte);
        AssertColor(BlitProbe.ClearColor, probe.Read["default after blit"], Byte);
        // The HDR target keeps red at 2, above the displayable range, while the default target in
        // the next check clamps the same red to 1.
        AssertColor(new Color(2f, 0.5f, 0.5f, 1f), probe.Read["hdr gain"], 4e-3f);
        AssertColor(new Color(1f, 0.5f, 0.5f, 1f), probe.Read["default gain"], Byte);
        AssertColor(Color.Red, probe.Read["bottom left"], Byte);
        AssertColor(Color.Blue, probe.Read["top left"], Byte);
        AssertColor(Color.White, probe.Read["read back top right"], Byte);
        Assert.False(Graphics.HasGpu); // the window has closed
    }

    /// <summary>
    /// Compares the four channels, alpha included, each within the tolerance.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance)
    {
        bool close = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
