/*
 * Feeds click texts to the command-line parser and compares the parsed pixel and frame, or the
 * refusal. Accepted pixels lie within 1280 by 720 and count from zero, while frames count from one
 * up to the --frames limit. The last test covers the separate step that turns such a pixel into an
 * engine position.
 */
using Kovarin;

namespace Velquar.Tests.Windowed;

/// <summary>The --click development option that the gallery's screenshot test clicks with.</summary>
public sealed class GalleryClickOptionTests
{
    [Theory]
    [InlineData("640,194@10", 640, 194, 10)]
    [InlineData("0,0@1", 0, 0, 1)]
    [InlineData("1279,719@30", 1279, 719, 30)]
    public void A_click_is_a_window_pixel_and_a_frame(string value, int x, int y, int frame)
    {
        Assert.True(GameCommandLine.TryParse(["--click", value, "--frames", "30"], out var options, out string? error), error);
        Assert.Equal([(x, y, frame)], options.Clicks);
    }

    /// <summary>
    /// Limits are tested one past the end: x 1280, y 720 and frame 31 of 30 fail, where 1279, 719
    /// and 30 pass above.
    /// </summary>
    [Theory]
    [InlineData("640,194")]
    [InlineData("640@10")]
    [InlineData("640,194@")]
    [InlineData(",194@10")]
    [InlineData("-1,5@3")]
    [InlineData("1280,5@3")]
    [InlineData("5,720@3")]
    [InlineData("5,5@0")]
    [InlineData("5,5@+3")]
    [InlineData("a,b@c")]
    [InlineData("5,5@3@4")]
    [InlineData("5,5@31")]
    public void A_malformed_click_or_one_after_the_last_frame_is_refused(string value)
    {
        Assert.False(GameCommandLine.TryParse(["--click", value, "--frames", "30"], out _, out string? error));
        Assert.Contains("--click", error);
    }

    /// <summary>
    /// Repeats add up in the order given, even with another option between them.
    /// </summary>
    [Fact]
    public void A_repeated_click_adds_a_click()
    {
        Assert.True(GameCommandLine.TryParse(["--click", "10,20@3", "--frames", "30", "--click", "30,40@9"], out var options, out string? error), error);
        Assert.Equal([(10, 20, 3), (30, 40, 9)], options.Clicks);
    }

    /// <summary>
    /// Frames 3 and 7 are too close, while 3 and 9 pass above.
    /// </summary>
    [Theory]
    [InlineData("10,20@3", "30,40@7")]
    [InlineData("10,20@9", "30,40@9")]
    public void A_click_that_presses_before_the_one_before_is_released_is_refused(string first, string second)
    {
        Assert.False(GameCommandLine.TryParse(["--click", first, "--click", second], out _, out string? error));
        Assert.Contains("--click", error);
    }

    /// <summary>
    /// The height minus y gives the result: 720 - 194 = 526.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 720, 0f, 720f)]
    [InlineData(640, 194, 720, 640f, 526f)]
    [InlineData(10, 719, 720, 10f, 1f)]
    public void A_pixel_counted_from_the_top_becomes_the_engines_bottom_up_position(int x, int y, int height, float ex, float ey)
    {
        var p = ScriptedClick.ToEnginePosition(x, y, height);
        Assert.Equal((ex, ey), (p.x, p.y));
    }
}
