/*
 * Checks how GameCommandLine reads the frame rate and frame probe options, and which rates it
 * refuses.
 */
using Kovarin;

namespace Velquar.Tests.SystemTests;

public class FrameOptionsTests
{
    /// <summary>
    /// A null rate means the option was not given, which differs from an explicit 0; both are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--fps", "0" }, 0, false)]
    [InlineData(new[] { "--fps", "144", "--frame-probe" }, 144, true)]
    [InlineData(new[] { "--frame-probe" }, null, true)]
    public void PacingAndTheFrameProbeAreRead(string[] args, int? fps, bool probe)
    {
        Assert.True(GameCommandLine.TryParse(args, out var options, out string? error), error);
        Assert.Equal((fps, probe), (options.Fps, options.FrameProbe));
    }

    /// <summary>
    /// Besides negative and unreadable values, this covers a rate that is too high and a missing
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps")]
    public void ANegativeOrUnreadableRateIsRefused(params string[] args)
    {
        Assert.False(GameCommandLine.TryParse(args, out _, out string? error));
        Assert.Contains("--fps", error);
    }
}
