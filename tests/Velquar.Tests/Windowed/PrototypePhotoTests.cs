/*
 * Starts the game with a scene name and a frame count, has it write a screenshot, and judges the
 * scene by counting pixels of known colours. Each test gets its decoded picture from Photograph,
 * reads single pixels through At and compares them with the scene's own colour constants through
 * Near. The checks are lower limits on pixel counts, or a count of separate colour runs, so small
 * shifts in layout or shading do not fail them.
 */
using Kovarin.Scenes;
using StbImageSharp;
using Velquar.Testing;

namespace Velquar.Tests.Windowed;

/// <summary>The minigame selector and the radar-ring defence game, photographed in a window.</summary>
public sealed class PrototypePhotoTests
{
    private static ImageResult Photograph(TempFolder temp, string scene, int frames)
    {
        string shot = temp.File(scene + ".png");
        var run = WindowRun.Run("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", temp.Path);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    private static (int R, int G, int B) At(ImageResult image, int x, int y)
    {
        // Rows follow one another from the top, three bytes a pixel because the picture was
        // decoded as RGB: in a 1280-wide image (10, 2) starts at byte (2 * 1280 + 10) * 3 = 7710.
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Engine colours run from 0 to 1 and are scaled to bytes here. Each channel must be within the
    /// tolerance by itself, so one channel that is far off rejects the pixel.
    /// </summary>
    private static bool Near((int R, int G, int B) p, Engine.Color c, int within = 40) =>
        Math.Abs(p.R - c.r * 255f) <= within && Math.Abs(p.G - c.g * 255f) <= within && Math.Abs(p.B - c.b * 255f) <= within;

    [DisplayFact]
    public void TheSelectorShowsItsThreeButtonsOneAboveTheOther()
    {
        using var temp = new TempFolder();
        var image = Photograph(temp, GameScenes.MinigameSelector, 30);
        Assert.True(Photo.Drawn(image) > 20000, "the selector is blank");
        // Down a column through the buttons beside their labels: three separate runs of their face colour.
        int runs = 0, length = 0;
        for (int y = 0; y < image.Height; y++)
        {
            if (Near(At(image, image.Width / 2 - 160, y), RaceScreenLooks.Accent)) length++;
            else
            {
                // A run is counted when the first row of another colour ends it, and only if it
                // was longer than 40 rows, so thin lines in the accent colour are not taken for
                // buttons.
                if (length > 40) runs++;
                length = 0;
            }
        }
        Assert.Equal(3, runs);
    }

    [DisplayFact]
    public void MidGameTheRadarShowsTheCarTheBandAndTheEnemiesClosingIn()
    {
        using var temp = new TempFolder();
        var image = Photograph(temp, RadarDefenseScene.Name, 150);
        int cx = image.Width / 2, cy = image.Height / 2;
        int band = 0, rockets = 0, car = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = At(image, x, y);
                float r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (Near(p, RadarStage.Band, 30) || Near(p, RadarStage.BandHit, 30)) band++;
                // Pixels in the enemy colour count only beyond 120 pixels from the centre, and the
                // orange of the car only within 40, so neither can make up for the other.
                if (r > 120f && Near(p, RadarStage.Rocket, 30)) rockets++;
                if (r < 40f && p.R > 180 && p.G is > 60 and < 160 && p.B < 60) car++;
            }
        }
        Assert.True(band > 3000, $"no band round the car ({band} pixels)");
        Assert.True(rockets > 40, $"no enemies on the radar ({rockets} pixels)");
        Assert.True(car > 100, $"no car at the centre ({car} pixels)");
    }
}
