/*
 * Checks the limits at which MobileApp.DetermineQualitySettings lowers the graphics. The test sets
 * up a camera with bloom and an app object, fakes the device's memory and processor count, calls
 * the method directly without stepping a frame, and reads tier, HDR, bloom and log.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;

namespace Velquar.Tests.App;

/// <summary>The quality step at start-up: a weak device gets the lowest graphics tier, no HDR and no bloom.</summary>
public sealed class QualitySettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 2048 MB with two processors lies exactly on the limit and keeps the quality. 2047 MB fails
    /// on memory alone and one processor fails despite 8192 MB, so either shortage is enough.
    /// </summary>
    [Theory]
    [InlineData(2048, 2, false)]
    [InlineData(2047, 2, true)]
    [InlineData(8192, 1, true)]
    public void A_device_below_two_processors_or_2048_MB_drops_the_quality(int memory, int processors, bool drops)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var bloom = camera.GameObject.AddComponent<BloomRenderer>(b => b.BloomEnabled = true);
        var app = new GameObject(MobileApp.ObjectName).AddComponent<MobileApp>();
        // Tier, HDR and bloom all start high, so a drop shows as a change and a kept quality as
        // none.
        Graphics.ActiveTier = GraphicsTier.Tier3;
        camera.AllowHDR = true;
        SystemInfo.UseDevice(memory, processors);
        // Capturing starts right before the call, because the two device lines are expected as the
        // first log messages.
        using var log = new LogCapture();

        app.DetermineQualitySettings();

        Assert.Equal(["Device Memory: " + memory, "Processor Count: " + processors], log.Messages(LogType.Log).Take(2));
        Assert.Equal(drops, log.Errors.Contains("Dropping quality settings"));
        Assert.Equal(drops ? GraphicsTier.Tier1 : GraphicsTier.Tier3, Graphics.ActiveTier);
        Assert.Equal(!drops, camera.AllowHDR);
        Assert.Equal(!drops, bloom.BloomEnabled);
    }
}
