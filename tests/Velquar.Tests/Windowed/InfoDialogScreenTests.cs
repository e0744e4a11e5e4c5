using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>
/// The help text in a window, reached from the options screen of a new player's road and scrolled to its end by
/// a press at the bottom of its scroll bar: the bar's handle sits at the bottom and the text has moved.
/// </summary>
public sealed class InfoDialogScreenTests
{
    // The region and upgrade popups, the play button, the options screen's help button, the scroll bar's bottom end.
    private static readonly string[] Road = ["520,512@150", "640,512@230", "640,493@300", "400,487@400"];
    private const string BarBottom = "1153,650@560";
    private const int HandleX = 1153, HandleTopY = 200, HandleBottomY = 640;

    [DisplayFact]
    public void The_help_text_scrolls_to_its_end_from_its_scroll_bar()
    {
        using var temp = new TempFolder();

        var (top, topLog) = Photograph(temp, "top", Road);
        var (end, endLog) = Photograph(temp, "end", [.. Road, BarBottom]);

        Assert.Contains("Screen: InfoDialog", topLog);
        Assert.Contains("Screen: InfoDialog", endLog);
        Assert.True(IsHandle(Pixel(top, HandleX, HandleTopY)), $"the handle is not at the top at first: {Pixel(top, HandleX, HandleTopY)}");
        Assert.False(IsHandle(Pixel(top, HandleX, HandleBottomY)));
        Assert.True(IsHandle(Pixel(end, HandleX, HandleBottomY)), $"the handle is not at the bottom: {Pixel(end, HandleX, HandleBottomY)}");
        Assert.False(IsHandle(Pixel(end, HandleX, HandleTopY)));
        Assert.True(Differing(top, end) > 5000, "the text did not move");
    }

    private static bool IsHandle((byte R, byte G, byte B) p) => p.B > 200 && p.G > 150 && p.R < 60;

    private static (ImageResult Image, string Log) Photograph(TempFolder temp, string name, string[] clicks)
    {
        string data = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(data);
        string shot = Path.Combine(data, "info.png");
        var args = new List<string> { "--frames", "640", "--screenshot", shot, "--data-dir", data };
        foreach (string click in clicks) args.AddRange(["--click", click]);

        var run = WindowRun.Run([.. args]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), File.ReadAllText(Path.Combine(data, "velquar.log")));
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int Differing(ImageResult a, ImageResult b)
    {
        int count = 0;
        for (int y = 150; y < 660; y++)
        {
            for (int x = 130; x < 1110; x++)
            {
                if (Pixel(a, x, y) != Pixel(b, x, y)) count++;
            }
        }
        return count;
    }
}
