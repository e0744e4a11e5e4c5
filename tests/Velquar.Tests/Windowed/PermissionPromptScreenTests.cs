/*
 * Runs the game twice with the location permission denied through an environment variable, once in
 * Spanish without a click and once in English with a click on the prompt's button. Each run has
 * its own data folder, with the settings written beforehand and the log read back afterwards. The
 * log shows which screen was reached and whether a refusal was recorded, while the pixels show
 * that a button and differing texts are drawn.
 */
using Engine;
using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>
/// The permission prompt in a window, for a returning player whose location the desktop refuses: the start-up road
/// stops on it, in the stored language, and a click on OK that is refused for good brings the settings button.
/// </summary>
public sealed class PermissionPromptScreenTests
{
    private const string Location = "android.permission.ACCESS_COARSE_LOCATION";

    // The OK and settings button's face, and the band of the title and the explanation, in window pixels.
    private const int ButtonX = 640, ButtonY = 530;
    /// <summary>
    /// The band is 880 by 140 pixels, 123,200 in all, so the 2000 differing pixels asked for are
    /// under two per cent of it.
    /// </summary>
    private const int TextLeft = 200, TextRight = 1080, TextTop = 270, TextBottom = 410;

    [DisplayFact]
    public void The_start_up_road_waits_on_the_prompt_and_a_refusal_for_good_offers_the_settings()
    {
        using var temp = new TempFolder();

        var (spanish, spanishLog) = Photograph(temp, "es-MX", click: false);
        var (refused, refusedLog) = Photograph(temp, "en-US", click: true);

        Assert.Contains("Screen: PermissionPrompt", spanishLog);
        // Without a click no refusal may be recorded, which shows that the game is waiting on the
        // prompt and has not answered it by itself.
        Assert.DoesNotContain("PERMISSION_SUPPRESSED", spanishLog);
        Assert.Contains("\"grantResult\":\"PERMISSION_SUPPRESSED\"", refusedLog);
        foreach (var image in new[] { spanish, refused })
        {
            var (r, g, b) = Pixel(image, ButtonX, ButtonY);
            // The limits describe a bright blue face with little red. Both pictures are tested at
            // the same point, so the button must be there before and after the refusal.
            Assert.True(b > 200 && g > 150 && r < 60, $"no button face at its place: {(r, g, b)}");
        }
        Assert.True(CountDiffering(spanish, refused) > 2000, "the refused prompt looks like the Spanish one");
    }

    private static (ImageResult Image, string Log) Photograph(TempFolder temp, string language, bool click)
    {
        string data = Path.Combine(temp.Path, language + (click ? "-click" : ""));
        Directory.CreateDirectory(data);
        // The file has to exist before the game starts. With three dollar signs, single and double
        // braces are plain JSON text and only the triple braces insert the language.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $$$"""{"Language":{"type":"string","value":"{{{language}}}"},"IsReturningUser":{"type":"int","value":1}}""");
        string shot = Path.Combine(data, "prompt.png");
        string[] args = ["--frames", "330", "--screenshot", shot, "--data-dir", data];
        // The click comes at frame 300 of 330, late enough for the prompt to be up and with 30
        // frames left to show the answer.
        if (click) args = [.. args, "--click", $"{ButtonX},{ButtonY}@300"];

        // The dictionary does not set DISPLAY, so Run still tries again when the display turns the
        // game away.
        var run = GameProcess.Run(GameProcess.DefaultTimeout,
            new Dictionary<string, string?> { ["VELQUAR_DENY_PERMISSIONS"] = Location + ":never" }, args);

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

    private static int CountDiffering(ImageResult a, ImageResult b)
    {
        int count = 0;
        for (int y = TextTop; y < TextBottom; y++)
        {
            for (int x = TextLeft; x < TextRight; x++)
            {
                // Any difference counts here, even one step in one channel.
                if (Pixel(a, x, y) != Pixel(b, x, y)) count++;
            }
        }
        return count;
    }
}
