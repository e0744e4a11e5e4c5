using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>
/// Both guides in a window, reached from the options screen of a new player's road, mid-video: the video's
/// picture is in its frame, the play guide's side pages peek in, and the build guide's next press moves it on to
/// another chapter.
/// </summary>
public sealed class GuideScreenTests
{
    // The region and upgrade popups, then the play button.
    private static readonly string[] Road = ["520,512@150", "640,512@230", "640,493@300"];
    private const string BuildButton = "400,247@400", PlayButton = "880,247@400", Next = "920,633@520";

    // Inside the video's frame: its caption band and its picture.
    private const int CaptionX = 945, CaptionY = 225;

    [DisplayFact]
    public void Each_guide_shows_its_video_mid_play_and_next_moves_the_build_guide_on()
    {
        using var temp = new TempFolder();

        var (build, buildLog) = Photograph(temp, "build", [.. Road, BuildButton]);
        var (moved, _) = Photograph(temp, "build-next", [.. Road, BuildButton, Next]);
        var (play, playLog) = Photograph(temp, "play", [.. Road, PlayButton]);

        Assert.Contains("Screen: HowToBuild", buildLog);
        Assert.Contains("Screen: HowToPlay", playLog);
        foreach (var image in new[] { build, moved, play })
        {
            // The clip's caption band is the game's card colour, not the screen's background.
            var (r, g, b) = Pixel(image, CaptionX, CaptionY);
            Assert.True(r is > 22 and < 45 && b > 50, $"no video caption band: {(r, g, b)}");
        }
        // The play guide is a carousel: the pages beside the front one peek in at both edges, where the build guide has none.
        foreach (int x in new[] { 60, 1220 })
        {
            var (pr, pg, pb) = Pixel(play, x, 300);
            var (br, bg, bb) = Pixel(build, x, 300);
            Assert.True(Math.Abs(pr - br) + Math.Abs(pg - bg) + Math.Abs(pb - bb) > 12, $"no side page at x {x}: {(pr, pg, pb)} beside {(br, bg, bb)}");
        }
        Assert.True(Differing(build, moved) > 2000, "next did not change the chapter shown");
        Assert.True(Differing(build, play) > 2000, "the two guides show the same picture");
    }

    private static (ImageResult Image, string Log) Photograph(TempFolder temp, string name, string[] clicks)
    {
        string data = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(data);
        string shot = Path.Combine(data, "guide.png");
        var args = new List<string> { "--frames", "600", "--screenshot", shot, "--data-dir", data };
        foreach (string click in clicks) args.AddRange(["--click", click]);

        var run = WindowRun.Run([.. args]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(Path.Combine(data, "velquar.log"));
        Assert.DoesNotContain(" EXCEP ", log);
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), log);
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int Differing(ImageResult a, ImageResult b)
    {
        int count = 0;
        for (int y = 165; y < 525; y++)
        {
            for (int x = 320; x < 960; x++)
            {
                if (Pixel(a, x, y) != Pixel(b, x, y)) count++;
            }
        }
        return count;
    }
}
