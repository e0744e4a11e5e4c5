/*
 * Starts the game on its Main scene, takes a screenshot after 150 frames and checks that something
 * is drawn around the middle of the window. It takes the top left pixel as the background and
 * gathers the count and bounding box of all pixels that differ from it.
 */
using StbImageSharp;
using Xunit.Abstractions;

namespace Velquar.Tests.Windowed;

public sealed class MainScreenTests
{
    private readonly ITestOutputHelper _output;

    public MainScreenTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void MainSceneScreenshotShowsTheTitleInTheMiddle()
    {
        // Returning early makes the test count as passed on a machine without a display, so the
        // written line is the only sign that nothing was checked.
        if (!GameProcess.HasDisplay)
        {
            _output.WriteLine("Skipped: no DISPLAY. Run the tests under xvfb-run (bash .ci/run does).");
            return;
        }
        using var temp = new TempFolder();
        string shot = temp.File("main.png");

        var run = GameProcess.Run(GameProcess.DefaultTimeout,
            "--scene", "Main", "--frames", "150", "--screenshot", shot, "--data-dir", temp.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Everything that differs from the corner pixel is the title: there must be some, centred.
        byte[] px = image.Data;
        (byte r, byte g, byte b) background = (px[0], px[1], px[2]);
        int count = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 3;
                // The comparison is exact, so softened edge pixels count too, and a single stray
                // pixel far from the title would stretch the box.
                if ((px[i], px[i + 1], px[i + 2]) == background) continue;
                count++;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        // This must come before the range checks, since with no differing pixel the bounds still
        // hold their start values and their midpoint means nothing.
        Assert.True(count > 500, $"the screen is blank apart from {count} pixels");
        // The middle of the box may lie up to 40 pixels from the window's centre at 640, 360.
        // Bounds of 400 and 882 give 641, which passes.
        Assert.InRange((minX + maxX) / 2, 600, 680);
        Assert.InRange((minY + maxY) / 2, 320, 400);
    }
}
