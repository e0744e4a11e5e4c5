using System.Text.RegularExpressions;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// Two headless games pressed through as players would (--autoplay), each in its own process on a loopback block
/// drawn for the test: they search, pair, agree the lobby settings, place their cars, scan, reveal and race the
/// host's simulated track to both end screens. Real time throughout: the other side is another process.
/// </summary>
public sealed partial class TwoPhoneRoadTests
{
    private static readonly string[] Road =
    [
        "Load", "Home", "Options", "VORNUpdate", "Players", "Searching", "Lobby", "PlaceCars", "Scan", "Reveal", "Race", "Finished",
    ];

    private static readonly TimeSpan RoadTime = TimeSpan.FromMinutes(3);

    [Fact]
    public void Two_games_race_each_other_to_the_same_finish_and_enter_each_screen_once()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        string[] at = LoopbackAddresses.Fresh(2);
        using var first = Start(a.Path, at[0], at, laps: 5);
        using var second = Start(b.Path, at[1], at, laps: 5);

        Assert.True(first.WaitFor("THE RACE HAS FINISHED!", RoadTime), Both(first, second));
        Assert.True(second.WaitFor("THE RACE HAS FINISHED!", RoadTime), Both(first, second));

        string host = first.Logged("connected as host") ? first.Output : second.Output;
        string guest = first.Logged("connected as host") ? second.Output : first.Output;
        Assert.Contains("NetService: connected as guest", guest);
        foreach (string log in new[] { host, guest })
        {
            Assert.Equal(Road, ScreenLine().Matches(log).Select(m => m.Groups[1].Value).ToArray());
            Assert.DoesNotContain(" ERROR ", log);
        }
        // Only the host confirms the settings and owns the track; both see its race end the same way.
        Assert.Contains("Autoplay: pressed ConfirmButton on Lobby", host);
        Assert.DoesNotContain("pressed ConfirmButton", guest);
        string finish = Assert.Single(FinishLine().Matches(host)).Value;
        Assert.Equal(finish, Assert.Single(FinishLine().Matches(guest)).Value);
        Assert.Matches("(orange won, orange 5 laps, blue [0-4] laps|blue won, orange [0-4] laps, blue 5 laps)", finish);
    }

    [Fact]
    public void The_host_of_a_guest_killed_mid_race_shows_the_lost_connection_and_goes_on_to_the_players_screen()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        string[] at = LoopbackAddresses.Fresh(2);
        // A long race: the link notices the silence only after its time-out of 20 s.
        using var first = Start(a.Path, at[0], at, laps: 200);
        using var second = Start(b.Path, at[1], at, laps: 200);
        Assert.True(first.WaitFor("Race started", RoadTime) && second.WaitFor("Race started", RoadTime), Both(first, second));
        var (host, guest) = first.Logged("connected as host") ? (first, second) : (second, first);

        guest.Kill();

        Assert.True(host.WaitFor("Disconnection --- NoWifi", TimeSpan.FromSeconds(60)), host.Output);
        // The race screen stays under the popup until the player answers it; the answer leads to the players' screen.
        Assert.True(host.WaitForAfter("Disconnection --- NoWifi", "Autoplay: pressed Continue on popup TrackWifiDisconnect", TimeSpan.FromSeconds(20)), host.Output);
        Assert.True(host.WaitForAfter("Disconnection --- NoWifi", "INFO  Screen: Players", TimeSpan.FromSeconds(20)), host.Output);
        string afterLoss = host.Output[host.Output.IndexOf("Disconnection --- NoWifi", StringComparison.Ordinal)..];
        Assert.Equal("Players", ScreenLine().Match(afterLoss).Groups[1].Value);
        Assert.DoesNotContain("THE RACE HAS FINISHED!", afterLoss);
        Assert.False(host.HasExited, "the host stopped after its guest was lost");
    }

    private static LiveGame Start(string dataDir, string bind, string[] peers, int laps) =>
        new("--headless", "--autoplay", "--laps", laps.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7",
            "--frames", "30000", "--verbose", "--data-dir", dataDir, "--bind", bind, "--peers", string.Join(",", peers));

    private static string Both(LiveGame one, LiveGame other) => one.Output + "\n---\n" + other.Output;

    [GeneratedRegex(@"INFO  Screen: (\w+)$", RegexOptions.Multiline)]
    private static partial Regex ScreenLine();

    [GeneratedRegex(@"Race finished: [^\r\n]*")]
    private static partial Regex FinishLine();
}
