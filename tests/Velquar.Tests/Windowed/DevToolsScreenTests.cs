using Kovarin.Scenes;
using StbImageSharp;
using Velquar.Testing;

namespace Velquar.Tests.Windowed;

/// <summary>
/// Pictures of the developer screens: the link test screen, the overlay opened over it by four quick clicks in the
/// bottom-left corner, and the property editor opened from the overlay.
/// </summary>
public sealed class DevToolsScreenTests
{
    private const int Width = 1280, Height = 720;

    [DisplayFact]
    public void The_link_test_screen_the_overlay_opened_by_four_clicks_in_the_bottom_left_corner_and_the_property_editor()
    {
        using var temp = new TempFolder();
        var plain = Photograph(temp, "linktest.png");
        // Ten frames apart at 60 a second: well within a second of each other.
        string[] taps = ["--click", "12,708@30", "--click", "12,708@40", "--click", "12,708@50", "--click", "12,708@60"];
        var opened = Photograph(temp, "overlay.png", taps);
        // The overlay's "Properties" button, then the editor's rows where the event buttons were.
        var editor = Photograph(temp, "properties.png", [.. taps, "--click", "345,676@80"]);
        int changed = 0;
        for (int y = 300; y < 550; y++)
        {
            for (int x = 52; x < 640; x++)
            {
                int i = (y * Width + x) * 3;
                if (Math.Abs(opened.Data[i] - editor.Data[i]) + Math.Abs(opened.Data[i + 2] - editor.Data[i + 2]) > 40) changed++;
            }
        }
        Assert.True(changed > 20000, $"only {changed} pixels of the panel area changed when the property editor opened");

        // The overlay darkens the whole window: the screen's bright button faces are gone under it.
        int brightPlain = Count(plain, p => p.R + p.G + p.B > 400);
        int brightOpened = Count(opened, p => p.R + p.G + p.B > 400);
        Assert.True(brightPlain > 5000, $"the link test screen is blank apart from {brightPlain} bright pixels");
        int differing = 0;
        for (int i = 0; i < plain.Data.Length; i += 3)
        {
            if (Math.Abs(plain.Data[i] - opened.Data[i]) + Math.Abs(plain.Data[i + 1] - opened.Data[i + 1]) > 40) differing++;
        }
        Assert.True(differing > Width * Height / 10, $"only {differing} pixels changed when the overlay opened");
        Assert.True(brightOpened > 2000, $"the overlay shows only {brightOpened} bright pixels");
    }

    private static ImageResult Photograph(TempFolder temp, string name, params string[] clicks)
    {
        string shot = temp.File(name);
        string[] args = ["--scene", GameScenes.LinkTest, "--frames", "120", "--screenshot", shot, "--data-dir", temp.Path, .. clicks];
        var run = GameProcess.Run(GameProcess.DefaultTimeout, args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    private static int Count(ImageResult image, Func<(int R, int G, int B), bool> match)
    {
        int count = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            if (match((image.Data[i], image.Data[i + 1], image.Data[i + 2]))) count++;
        }
        return count;
    }
}
