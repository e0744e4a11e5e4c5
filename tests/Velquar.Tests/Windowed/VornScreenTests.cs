/*
 * Runs the development scene for 300 frames in a window and checks its last state, the failure
 * with a retry button, by the pixels of one screenshot. The test first makes sure that something
 * was drawn, then works out where the button should be from the screen's layout constants and
 * counts accent-coloured pixels inside that rectangle and just above it. Position and colour both
 * come from the game's own constants, so a change of layout or palette there carries over to the
 * test.
 */
using Velquar.Testing;
using Kovarin;
using Kovarin.Scenes;
using StbImageSharp;

namespace Velquar.Tests.Windowed;

public sealed class VornScreenTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>The demo reaches its failure step about three seconds after the languages load; 300 frames are five seconds at 60 a second.</summary>
    [DisplayFact]
    public void The_development_scene_ends_on_the_failure_with_the_retry_button_drawn()
    {
        using var temp = new TempFolder();
        string shot = temp.File("vorn.png");

        var run = GameProcess.Run(GameProcess.DefaultTimeout,
            "--scene", GameScenes.VornUpdate, "--frames", "300", "--screenshot", shot, "--data-dir", temp.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // The top-left corner stands for the background; a pixel counts as drawn if it differs
        // from it in any channel.
        var background = Pixel(image, 0, 0);
        int drawn = Count(image, 0, 0, Width, Height, p => p != background);
        Assert.True(drawn > 5000, $"the screen is blank apart from {drawn} pixels");

        // The button's face fills its rectangle in the accent colour, around the label.
        var (x, y, w, h) = RetryButtonPixels();
        var accent = ((byte)(VornScreenLooks.Accent.r * 255f), (byte)(VornScreenLooks.Accent.g * 255f), (byte)(VornScreenLooks.Accent.b * 255f));
        // Twelve pixels are left out on each side so that the button's edges do not count against
        // its face.
        int inset = 12;
        int box = (w - 2 * inset) * (h - 2 * inset);
        int face = Count(image, x + inset, y + inset, w - 2 * inset, h - 2 * inset, p => Near(p, accent));
        // Sixty percent is enough because the label covers part of the face.
        Assert.True(face > box * 6 / 10, $"only {face} of {box} pixels of the retry button are its face colour");
        // The strip covers the rows from 40 to 11 above the button, leaving a gap of ten rows;
        // accent colour there would mean that the button sits too high or is too tall.
        int above = Count(image, x, y - 40, w, 30, p => Near(p, accent));
        Assert.True(above == 0, $"{above} face-coloured pixels above the retry button");
    }

    /// <summary>The retry button's rectangle in window pixels from the top-left, through the canvas scaler's width-and-height match.</summary>
    private static (int X, int Y, int W, int H) RetryButtonPixels()
    {
        // Averaging the two logarithms gives the geometric mean of the width and height ratios:
        // ratios of 2 and 0.5 would give a scale of 1.
        float scale = MathF.Pow(2f, 0.5f * MathF.Log2(Width / (float)Config.ReferenceWidth) + 0.5f * MathF.Log2(Height / (float)Config.ReferenceHeight));
        float w = VornScreen.RetrySize.x * scale, h = VornScreen.RetrySize.y * scale;
        // RetryY is measured upwards from the centre while image rows count downwards, hence the
        // subtraction.
        float cx = Width / 2f, cy = Height / 2f - VornScreen.RetryY * scale;
        return ((int)(cx - w / 2f), (int)(cy - h / 2f), (int)w, (int)h);
    }

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// The far edges are exclusive. Nothing clips the rectangle, so it must lie within the image.
    /// </summary>
    private static int Count(ImageResult image, int x0, int y0, int w, int h, Func<(byte, byte, byte), bool> match)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                if (match(Pixel(image, x, y))) count++;
            }
        }
        return count;
    }

    private static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) q) =>
        Math.Abs(p.R - q.R) <= 12 && Math.Abs(p.G - q.G) <= 12 && Math.Abs(p.B - q.B) <= 12;
}
