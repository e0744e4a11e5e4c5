/*
 * Covers the --popup option both as the command line parser reads it and as the game shows it. The
 * parser test runs in process, while the picture test stores a language, starts the game on the
 * same data folder and examines the screenshot. Photograph checks each picture by itself for a
 * visible window with text, and only then are the two languages compared. All pixel positions
 * assume a picture of 1280 by 720, which is asserted before they are used.
 */
using Velquar.Testing;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.UI;
using StbImageSharp;

namespace Velquar.Tests.Windowed;

public sealed class PopupScreenTests
{
    // The modal popup's window at the 1280 x 720 window's canvas scale, with a few pixels' margin inside it.
    private const int Left = 360, Right = 920, Top = 140, Bottom = 580;
    [DisplayFact]
    public void ThePopupOptionShowsThePopupInTheStoredLanguage()
    {
        using var temp = new TempFolder();

        var english = Photograph(temp, "en-US");
        var spanish = Photograph(temp, "es-MX");

        // The region is 560 by 440 pixels, 246,400 in all, so fewer than one in a hundred has to
        // differ.
        Assert.True(CountDiffering(english, spanish, Left, Right, Top, Bottom) > 2000,
            "the popup looks the same in both languages");
    }

    /// <summary>
    /// The refused values include ones that Enum.Parse alone can take, such as a number or a
    /// comma-separated list, so the parser has to be stricter than that. Wrong case and unknown
    /// names are refused too.
    /// </summary>
    [Theory]
    [InlineData("LostPlayer", true)]
    [InlineData("RegionSelect", true)]
    [InlineData("lostplayer", false)]
    [InlineData("18", false)]
    [InlineData("LostPlayer,ArWarning", false)]
    [InlineData("Nothing", false)]
    [InlineData("IncomingAttack", false)]
    [InlineData("Charging", false)]
    public void ThePopupOptionTakesPopupNamesOnly(string value, bool accepted)
    {
        Assert.Equal(accepted, GameCommandLine.TryParse(["--popup", value], out var options, out string? error));
        // Enum.Parse is reached only for accepted values, where the text is an exact name. For the
        // others the error has to name the option.
        if (accepted) Assert.Equal(Enum.Parse<PopupContentType>(value), options.Popup);
        else Assert.Contains("--popup", error);
    }

    /// <summary>Starts the game with <paramref name="language"/> stored and the popup "LostPlayer" shown; its screenshot.</summary>
    private ImageResult Photograph(TempFolder temp, string language)
    {
        string data = Path.Combine(temp.Path, language);
        // A short-lived host in the test process writes the setting through PlayerPrefs. The data
        // path must be set before the value is stored so that it goes to this run's folder, and
        // the host is gone before the game starts on it.
        using (new HeadlessHost(1f / 60f, capDelta: false))
        {
            Application.PersistentDataPath = data;
            PlayerPrefs.SetString("Language", language);
        }
        string shot = temp.File(language + ".png");

        var run = GameProcess.Run(GameProcess.DefaultTimeout,
            "--popup", "LostPlayer", "--frames", "90", "--screenshot", shot, "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(Path.Combine(data, "velquar.log"));
        // This line proves that the game picked up the stored language; without it, a fallback to
        // another language would show only as a puzzling picture.
        Assert.Contains("Languages loaded; the texts are in " + language, log);
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEP ", log);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The window stands out from the dimmed screen around it, and its texts stand out from the window.
        Assert.NotEqual(Pixel(image, Left - 20, Top), Pixel(image, Left, Top));
        // The window's colour is sampled at the region's top left corner, so that pixel must be
        // bare window. Every pixel of another colour inside the region then counts as content.
        var window = Pixel(image, Left, Top);
        int text = 0;
        for (int y = Top; y < Bottom; y++)
        {
            for (int x = Left; x < Right; x++)
            {
                if (Pixel(image, x, y) != window) text++;
            }
        }
        Assert.True(text > 2000, $"the popup ({language}) is blank apart from {text} pixels");
        return image;
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, and both pictures must have one size, as
    /// Photograph has already asserted.
    /// </summary>
    private static int CountDiffering(ImageResult a, ImageResult b, int left, int right, int top, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (Pixel(a, x, y) != Pixel(b, x, y)) count++;
            }
        }
        return count;
    }
}
