using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>
/// The search screen (pressed through to "2 Players" with no other instance about) and the lobby's race settings
/// in a window, in English and in Spanish: each picture shows more than a blank frame, and each language's differs
/// from the other's.
/// </summary>
public sealed class LobbyScreenPhotoTests
{
    [DisplayFact]
    public async Task The_search_screen_and_the_lobby_are_drawn_in_both_languages()
    {
        using var temp = new TempFolder();
        var shots = await Task.WhenAll(
            Task.Run(() => Photograph(temp, "searching", "en-US", SearchArgs())),
            Task.Run(() => Photograph(temp, "searching", "es-MX", SearchArgs())),
            Task.Run(() => Photograph(temp, "lobby", "en-US", LobbyArgs)),
            Task.Run(() => Photograph(temp, "lobby", "es-MX", LobbyArgs)));

        foreach (var (screen, english, spanish) in new[] { ("searching", shots[0], shots[1]), ("lobby", shots[2], shots[3]) })
        {
            Assert.Contains("Screen: " + (screen == "searching" ? "Searching" : "Lobby"), english.Log);
            Assert.True(Photo.Drawn(english.Image) > english.Image.Width * english.Image.Height / 50, $"the {screen} screen is blank in English");
            Assert.True(Photo.Drawn(spanish.Image) > spanish.Image.Width * spanish.Image.Height / 50, $"the {screen} screen is blank in Spanish");
            Assert.True(Photo.Differing(english.Image, spanish.Image) > 300, $"the {screen} screen looks the same in both languages");
        }
    }

    // Autoplay takes "2 Players" when peers are named; on a fresh loopback address it hears only itself.
    private static string[] SearchArgs()
    {
        string alone = SystemTests.LoopbackAddresses.Fresh(1)[0];
        return ["--autoplay", "--frames", "1500", "--bind", alone, "--peers", alone];
    }

    // The development lobby, with the simulated track, which pairs at once: the settings are shown.
    private static readonly string[] LobbyArgs = ["--scene", "Race", "--seed", "7", "--frames", "400"];

    private static (ImageResult Image, string Log) Photograph(TempFolder temp, string screen, string language, string[] args)
    {
        string data = Path.Combine(temp.Path, screen + "-" + language);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $$$"""{"Language":{"type":"string","value":"{{{language}}}"}}""");
        string shot = Path.Combine(data, "shot.png");
        var run = GameProcess.Run(GameProcess.DefaultTimeout, [.. args, "--screenshot", shot, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(Path.Combine(data, "velquar.log"));
        Assert.Contains("Languages loaded; the texts are in " + language, log);
        return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), log);
    }
}
