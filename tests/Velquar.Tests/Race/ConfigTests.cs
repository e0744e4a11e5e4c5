/*
 * Checks the Config values that are kept in PlayerPrefs and the property that reports whether a
 * network is available. Each test gets its own headless host and a uniquely named data folder, so
 * stored settings do not pass from one test to the next. The tunables and the reachability are
 * static, so Dispose sets them again for whatever runs afterwards.
 */
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.Race;

public sealed class ConfigTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velquar-config-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken before the test body runs; it serves both as the values to restore and as the expected
    /// defaults.
    /// </summary>
    private readonly (uint, int, int, int) _tunables =
        (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate);

    public ConfigTests()
    {
        Application.PersistentDataPath = _dir;
    }

    public void Dispose()
    {
        (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate) = _tunables;
        NetworkStatus.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.Dispose();
        // Delete throws if the folder is missing, so the folder must exist by the time the test
        // ends.
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void IsReturningUser_is_true_only_for_a_stored_1(int? stored, bool expected)
    {
        // A null row writes nothing, which covers the case of a key that was never stored.
        if (stored is int value) PlayerPrefs.SetInt(Config.IsReturningUserKey, value);

        Assert.Equal(expected, Config.IsReturningUser);
    }

    [Fact]
    public void IsReturningUser_stores_1_or_0()
    {
        Config.IsReturningUser = true;
        // The fallback of -1 tells a missing key from a stored 0, and the literal key pins the
        // name under which the value is saved.
        Assert.Equal(1, PlayerPrefs.GetInt("IsReturningUser", -1));
        Config.IsReturningUser = false;
        Assert.Equal(0, PlayerPrefs.GetInt("IsReturningUser", -1));
    }

    [Fact]
    public void Stored_tunables_override_the_defaults_and_missing_ones_keep_them()
    {
        Assert.Equal((20000u, 10, 7, 3), _tunables);
        PlayerPrefs.SetInt("LoopCooldown", 4);
        // 3,000,000,000 does not fit an int, so it is stored as -1,294,967,296 and loading has to
        // turn the same bits back into the uint.
        PlayerPrefs.SetInt("NetDisconnectTimeout", unchecked((int)3_000_000_000u));
        // A string under a key that is read as an int counts as missing, so the penalty stays at
        // 7.
        PlayerPrefs.SetString("AttackPenalty", "12");

        Config.LoadStoredTunables();

        Assert.Equal((3_000_000_000u, 4, 7, 3),
            (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate));
    }

    [Fact]
    public void Stored_tunables_are_loaded_back()
    {
        Config.AttackPenalty = 12;
        Config.NetDisconnectTimeout = 45000;
        // The values in memory are reset after storing, so the 45000 and 12 expected below can
        // only come from the stored settings.
        Config.StoreTunables();
        (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate) = _tunables;

        Config.LoadStoredTunables();

        Assert.Equal((45000u, 10, 12, 3),
            (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate));
    }

    [Fact]
    public void NetBroadcastKey_is_fixed_unless_a_setting_gives_another()
    {
        // Read once with nothing stored and again after a write, which shows that the key is not
        // fixed by the first read.
        Assert.Equal(Config.DefaultNetBroadcastKey, Config.NetBroadcastKey);
        PlayerPrefs.SetInt("NetBroadcastKey", 77);
        Assert.Equal(77, Config.NetBroadcastKey);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void The_network_counts_as_available_unless_nothing_is_reachable(NetworkReachability reach, bool expected)
    {
        NetworkStatus.InternetReachability = reach;
        Assert.Equal(expected, Config.IsNetworkAvailable);
    }
}
