using StbImageSharp;

namespace Velquar.Tests.Windowed;

/// <summary>
/// Two windows pressed through to each other's lobby (--autoplay on a loopback block drawn for the test), in
/// English and in Spanish: the guest's lobby, which waits for the host's choice, is drawn, differs from the
/// host's, and differs between the languages.
/// </summary>
public sealed class TwoPhoneLobbyPhotoTests
{
    // The new user's road to the lobby takes some 20 s pressed through; the guest waits there for the host's settings.
    private const string Frames = "1800";

    [DisplayFact]
    public async Task The_guests_lobby_waits_for_the_host_in_both_languages()
    {
        using var temp = new TempFolder();
        var runs = await Task.WhenAll(Task.Run(() => Pair(temp, "en-US")), Task.Run(() => Pair(temp, "es-MX")));
        var (english, spanish) = (runs[0], runs[1]);

        foreach (var (host, guest) in runs)
        {
            Assert.True(Photo.Drawn(guest) > guest.Width * guest.Height / 50, "the guest's lobby is blank");
            Assert.True(Photo.Differing(host, guest) > 2000, "the guest's lobby looks like the host's");
        }
        Assert.True(Photo.Differing(english.Guest, spanish.Guest) > 300, "the guest's lobby looks the same in both languages");
    }

    private static (ImageResult Host, ImageResult Guest) Pair(TempFolder temp, string language)
    {
        string[] at = SystemTests.LoopbackAddresses.Fresh(2);
        var phones = at.Select(address => Path.Combine(temp.Path, language + "-" + address)).ToArray();
        var runs = phones.Select((data, i) =>
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), $$$"""{"Language":{"type":"string","value":"{{{language}}}"}}""");
            return Task.Run(() => GameProcess.Run(GameProcess.DefaultTimeout, "--autoplay", "--frames", Frames, "--photos", Path.Combine(data, "photos"),
                "--data-dir", data, "--bind", at[i], "--peers", string.Join(",", at)));
        }).ToArray();
        Task.WaitAll(runs);
        foreach (var run in runs) Assert.True(run.Result.ExitCode == 0, $"exit {run.Result.ExitCode}\n{run.Result.Output}\n{run.Result.Errors}");
        var logs = phones.Select(data => File.ReadAllText(Path.Combine(data, "velquar.log"))).ToArray();
        int guest = Array.FindIndex(logs, l => l.Contains("NetService: connected as guest", StringComparison.Ordinal));
        Assert.True(guest >= 0 && logs[1 - guest].Contains("NetService: connected as host", StringComparison.Ordinal), string.Join("\n---\n", logs));
        return (Lobby(phones[1 - guest]), Lobby(phones[guest]));
    }

    private static ImageResult Lobby(string data)
    {
        string shot = Directory.GetFiles(Path.Combine(data, "photos"), "*-Lobby.png").Order(StringComparer.Ordinal).First();
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }
}
