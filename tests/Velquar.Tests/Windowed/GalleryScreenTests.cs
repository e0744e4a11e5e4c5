/*
 * Runs the real game as a child process and judges the gallery by the pixels of its screenshots.
 * The rectangles come from GalleryLayout, and the same coordinates serve both to aim the click and
 * to pick the pixels to compare. One run is clicked and the other is left alone, so the difference
 * between them inside the toggle is the click's effect. The unclicked picture also serves for the
 * check of the Spanish line.
 */
using Velquar.Testing;
using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>The gallery drawn in a window: a scripted click changes the clicked button on screen, and the Spanish line is drawn.</summary>
public sealed class GalleryScreenTests
{
    /// <summary>
    /// With the click at frame 10, 30 frames remain for the release and the colour change before
    /// the run ends.
    /// </summary>
    private const int Frames = 40;
    private const int ClickFrame = 10;
    [DisplayFact]
    public void A_click_changes_the_toggle_under_it_and_the_Spanish_text_is_drawn()
    {
        var rects = GalleryLayout.RectsOf("Toggle Medium", "Spanish Text");
        var (toggle, spanish) = (rects[0], rects[1]);
        var (x, y) = toggle.Centre;
        using var temp = new TempFolder();

        var clicked = Screenshot(temp, "clicked.png", "--click", $"{x},{y}@{ClickFrame}");
        var still = Screenshot(temp, "still.png");

        // Untoggled and toggled faces differ strongly, so nearly every pixel of the button changes.
        int changed = Count(toggle, (px, py) => Distance(clicked, still, px, py) > 60);
        Assert.True(changed > toggle.Width * toggle.Height / 2, $"only {changed} of {toggle.Width * toggle.Height} pixels of the toggle changed");

        // The text is drawn over the card: pixels unlike the card's left of the text, across most of the line.
        var card = Pixel(still, spanish.X - 10, spanish.Y + spanish.Height / 2);
        // These start values lose to the first matching pixel. If none matches they stay as they
        // are, but the ink check fails before the width is worked out.
        int minX = int.MaxValue, maxX = -1;
        // The test passed to Count also widens minX and maxX as it goes, so one pass gives both
        // the number of text pixels and their extent.
        int ink = Count(spanish, (px, py) =>
        {
            if (Distance(Pixel(still, px, py), card) <= 80) return false;
            minX = Math.Min(minX, px);
            maxX = Math.Max(maxX, px);
            return true;
        });
        Assert.True(ink > 400, $"only {ink} text pixels in the Spanish line's rectangle {spanish}");
        // Enough ink alone could come from a few letters at one end; the span shows that the text
        // reaches across the line. For a width of 400, it must exceed 300 pixels.
        Assert.True(maxX - minX > spanish.Width * 3 / 4, $"the Spanish text covers only x {minX}..{maxX} of {spanish}");
    }

    private static ImageResult Screenshot(TempFolder temp, string name, params string[] extra)
    {
        string shot = temp.File(name);
        string[] args = ["--scene", "Gallery", "--frames", Frames.ToString(), "--screenshot", shot, "--data-dir", temp.Path, .. extra];
        var run = GameProcess.Run(GameProcess.DefaultTimeout, args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Layout rectangles index the picture directly, so both must have the same size. With
        // another width, the same coordinates would land on different parts of the screen.
        Assert.Equal((GalleryLayout.Width, GalleryLayout.Height), (image.Width, image.Height));
        return image;
    }

    /// <summary>
    /// The right and bottom edges are exclusive, so a rectangle of 10 by 4 makes exactly 40 calls.
    /// </summary>
    private static int Count(GalleryLayout.PixelRect r, Func<int, int, bool> test)
    {
        int n = 0;
        for (int py = r.Y; py < r.Y + r.Height; py++)
        {
            for (int px = r.X; px < r.X + r.Width; px++)
            {
                if (test(px, py)) n++;
            }
        }
        return n;
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Pixels lie row by row from the top, three bytes each. In a picture 1280 wide, x 2 and y
        // 1 give (1280 + 2) * 3 = 3846.
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static int Distance(ImageResult a, ImageResult b, int x, int y) => Distance(Pixel(a, x, y), Pixel(b, x, y));

    /// <summary>
    /// The sum over three channels runs from 0 for equal colours to 765 for black against white;
    /// the thresholds of 60 and 80 are on this scale.
    /// </summary>
    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
