using Velquar.Tests.Windowed;

// Not "Velquar.Tests.System": that would hide the System namespace from every test.
namespace Velquar.Tests.SystemTests;

/// <summary>
/// Two headless games on one machine, on two loopback addresses of a block drawn for the run, pair with --pair. With --pair the headless
/// frames keep real time, so 900 frames are fifteen seconds: time for the 2 s broadcasts to cross, with room
/// for a slow start of either process on a busy machine.
/// </summary>
public class TwoProcessPairingTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task TwoHeadlessGamesFindEachOtherAndOneBecomesHost()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        string[] addresses = LoopbackAddresses.Fresh(2);
        Task<GameProcess.Result> first = Task.Run(() => Run(a.Path, addresses[0], addresses));
        Task<GameProcess.Result> second = Task.Run(() => Run(b.Path, addresses[1], addresses));
        GameProcess.Result[] results = await Task.WhenAll(first, second);

        string[] logs = results.Select(r => r.Output).ToArray();
        Assert.All(results, r => Assert.Equal(0, r.ExitCode));
        Assert.Equal(1, logs.Count(l => Count(l, "NetService: connected as host") == 1 && !l.Contains("connected as guest")));
        Assert.Equal(1, logs.Count(l => Count(l, "NetService: connected as guest") == 1 && !l.Contains("connected as host")));
        string guest = logs.Single(l => l.Contains("connected as guest"));
        Assert.Contains("Attempting to connect as client", guest);
        Assert.Contains("Sent connection request", guest);
        Assert.All(logs, l => Assert.DoesNotContain("ERROR", l));
    }

    private static GameProcess.Result Run(string dataDir, string bind, string[] peers) =>
        GameProcess.Run(Timeout, "--headless", "--frames", "900", "--pair", "--verbose", "--data-dir", dataDir,
            "--bind", bind, "--peers", string.Join(",", peers));

    private static int Count(string text, string line) => text.Split(line).Length - 1;
}
