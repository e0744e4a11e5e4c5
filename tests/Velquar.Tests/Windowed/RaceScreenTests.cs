/*
 * Plays an automatic race in the real game process and checks it through its log and, for the
 * windowed tests, through single pixels of a screenshot. The two windowed tests share RaceArgs and
 * differ in how many frames they run, which decides whether the picture shows the race or the end
 * screen. Photograph runs the game, rejects a failed exit or logged errors, and returns the
 * picture with the log. The headless test needs no display and reads only the log.
 */
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Velquar.Tests.Windowed;

public sealed class RaceScreenTests
{
    // Window pixels from the top-left: the left ends of the lane panels' headers, above the lap counters, and the
    // left end of the end screen's result banner, clear of their texts.
    private const int HeaderY = 50, OrangeHeaderX = 60, BlueHeaderX = 1220;
    private const int BannerX = 280, BannerY = 130;

    // The windowed track runs on the wall clock: the screens before the race take some fifteen seconds pressed
    // through, the countdown three, a lap about 1.3 s.
    private const int MidRaceFrames = 1500;
    /// <summary>
    /// At 60 frames a second this is 40 s, well past the 15 + 3 + 5 * 1.3 = 24.5 s that the figures
    /// above give for a five-lap race to end.
    /// </summary>
    private const int AfterEndFrames = 2400;

    /// <summary>
    /// The lap count here is the one the end screen test expects of the winner, so change both
    /// together. Photograph adds the frame count, screenshot path and data folder.
    /// </summary>
    private static readonly string[] RaceArgs = ["--scene", "Race", "--autoplay", "--laps", "5", "--difficulty", "1", "--seed", "7"];

    private readonly ITestOutputHelper _output;

    public RaceScreenTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void MidRaceTheLapCountersSitUnderTheLaneColours()
    {
        // Returning early makes the test pass without checking anything; the line HasDisplay
        // writes to the test output is the only sign of it.
        if (!HasDisplay()) return;
        using var temp = new TempFolder();

        var (image, log) = Photograph(temp, MidRaceFrames);

        Assert.Contains("Race started", log);
        Assert.True(IsOrange(Pixel(image, OrangeHeaderX, HeaderY)), $"orange header is {Pixel(image, OrangeHeaderX, HeaderY)}");
        Assert.True(IsBlue(Pixel(image, BlueHeaderX, HeaderY)), $"blue header is {Pixel(image, BlueHeaderX, HeaderY)}");
    }

    [Fact]
    public void AfterTheFinishTheEndScreenShowsTheWinnersColour()
    {
        if (!HasDisplay()) return;
        using var temp = new TempFolder();

        var (image, log) = Photograph(temp, AfterEndFrames);

        // The log names the winner, and that decides which colour the banner must have, so the
        // test holds whichever lane wins.
        var finished = Regex.Match(log, @"Race finished: (orange|blue) won, orange (\d+) laps, blue (\d+) laps");
        Assert.True(finished.Success, "the race did not finish:\n" + log);
        int orange = int.Parse(finished.Groups[2].Value), blue = int.Parse(finished.Groups[3].Value);
        bool orangeWon = finished.Groups[1].Value == "orange";
        // The winner's own counter must stand at exactly the five laps asked for; the loser's is
        // left open.
        Assert.Equal(5, orangeWon ? orange : blue);
        var banner = Pixel(image, BannerX, BannerY);
        Assert.True(orangeWon ? IsOrange(banner) : IsBlue(banner), $"the {finished.Groups[1].Value} winner's banner is {banner}");
    }

    [Fact]
    public void AHeadlessRaceRunsOnGameTimeToItsEnd()
    {
        using var temp = new TempFolder();

        // With --headless the race follows game time instead of the wall clock, so the 3000 frames
        // do not depend on how fast the machine is.
        var run = GameProcess.Run(GameProcess.DefaultTimeout,
            "--scene", "Race", "--autoplay", "--laps", "3", "--seed", "7", "--headless", "--frames", "3000", "--data-dir", temp.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("velquar.log"));
        // The winner must have all three laps, while the loser may have any number from 0 to 3.
        Assert.Matches(@"Race finished: (orange won, orange 3 laps, blue [0-3] laps|blue won, orange [0-3] laps, blue 3 laps)", log);
        Assert.True(log.IndexOf("Race started", StringComparison.Ordinal) < log.IndexOf("Race finished", StringComparison.Ordinal));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEP ", log);
    }

    private bool HasDisplay()
    {
        if (GameProcess.HasDisplay) return true;
        _output.WriteLine("Skipped: no DISPLAY. Run the tests under xvfb-run (bash .ci/run does).");
        return false;
    }

    private static (ImageResult Image, string Log) Photograph(TempFolder temp, int frames)
    {
        string shot = temp.File("race.png");
        var run = GameProcess.Run(GameProcess.DefaultTimeout,
            [.. RaceArgs, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("velquar.log"));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEP ", log);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The sampled positions are fixed window pixels, so at any other size they would land on
        // something else.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return (image, log);
    }

    // By hue, so that a lane colour still counts under the end screen's dimmer.
    private static bool IsOrange((byte R, byte G, byte B) p) => p.R > 80 && p.R > p.G * 1.5 && p.G > p.B * 1.5;

    /// <summary>
    /// Ratios between channels survive darkening: (30, 60, 120) passes, and so does (21, 42, 84) at
    /// 70 percent of it. The floor of 80 keeps out near-black pixels, where ratios mean little.
    /// </summary>
    private static bool IsBlue((byte R, byte G, byte B) p) => p.B > 80 && p.B > p.R * 2 && p.B > p.G;

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
