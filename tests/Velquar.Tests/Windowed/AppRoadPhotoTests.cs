using Engine;
using Engine.Hosting;
using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>
/// A picture of every screen of a new user's single-player road, pressed through in a window, in English and in
/// Spanish: each shows more than a blank frame, and each language's picture differs from the other's.
/// </summary>
public sealed class AppRoadPhotoTests
{
    private static readonly string[] Road =
        ["Home", "Options", "VORNUpdate", "Players", "Lobby", "PlaceCars", "Scan", "Reveal", "Race", "Finished"];

    // The road takes some 45 s of wall-clock time pressed through, the end screen's picture 3 s more.
    private const int Frames = 3300;

    [DisplayFact]
    public void Every_screen_of_the_road_is_drawn_in_both_languages()
    {
        using var temp = new TempFolder();
        // One window at a time: the virtual display refuses a second client that opens at the same moment.
        var english = Photograph(temp, "en-US");
        var spanish = Photograph(temp, "es-MX");

        foreach (string screen in Road)
        {
            var en = english[screen];
            var es = spanish[screen];
            Assert.True(Photo.Drawn(en) > en.Width * en.Height / 50, $"the {screen} screen is blank in English");
            Assert.True(Photo.Drawn(es) > es.Width * es.Height / 50, $"the {screen} screen is blank in Spanish");
            Assert.True(Photo.Differing(en, es) > 300, $"the {screen} screen looks the same in both languages");
        }
    }

    /// <summary>The road's pictures by screen, with <paramref name="language"/> stored before the start.</summary>
    private static Dictionary<string, ImageResult> Photograph(TempFolder temp, string language)
    {
        string data = Path.Combine(temp.Path, language);
        string photos = Path.Combine(temp.Path, language + "-photos");
        using (new HeadlessHost(1f / 60f, capDelta: false, dataPath: data))
        {
            PlayerPrefs.SetString("Language", language);
        }
        var run = GameProcess.Run(TimeSpan.FromMinutes(6), "--autoplay", "--seed", "7", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--photos", photos, "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(Path.Combine(data, "velquar.log"));
        Assert.Contains("Languages loaded; the texts are in " + language, log);
        Assert.Contains("THE RACE HAS FINISHED!", log);
        var files = Directory.GetFiles(photos, "*.png").Order(StringComparer.Ordinal).ToArray();
        var names = files.Select(f => Path.GetFileNameWithoutExtension(f)[3..]).ToArray();
        Assert.Equal(Road, names);
        return files.ToDictionary(f => Path.GetFileNameWithoutExtension(f)[3..],
            f => ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlue));
    }
}
