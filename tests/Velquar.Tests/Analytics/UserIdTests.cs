/*
 * Checks how analytics start-up settles on a user id, and the UUID text it stores. The start-up
 * tests add a ProbeAnalyticsService to a new game object on a headless host, then read the outcome
 * from the service, PlayerPrefs and the captured log. The advertising theory replaces the static
 * AdvertisingIdentifier.Request with a delegate that holds the callback, so the test itself
 * chooses when the answer arrives. Dispose puts the saved delegate back.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;
using Kovarin.Service;
using Velquar.Tests.Services;

namespace Velquar.Tests.Analytics;

public sealed partial class UserIdTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f, capDelta: false);
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read while the test object is built, before a test body can replace the static, so Dispose
    /// can restore it for the tests that follow.
    /// </summary>
    private readonly Func<Action<string?, bool, string?>, bool> _request = AdvertisingIdentifier.Request;
    private Action<string?, bool, string?>? _answer;

    public void Dispose()
    {
        AdvertisingIdentifier.Request = _request;
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Without_an_advertising_id_the_start_up_stores_a_user_id_and_warns()
    {
        var service = new GameObject("Analytics").AddComponent<ProbeAnalyticsService>();

        Assert.True(service.IsReady);
        Assert.False(service.Supported);
        Assert.False(service.AnalyticsEnabled);
        Assert.Null(service.UserId);
        Assert.Contains("Analytics not supported on this platform.", _log.Messages(LogType.Warning));
        // An id is stored although UserId stays null: the stored text only becomes the user id
        // through the fallback that the theory below covers.
        Assert.Matches(UuidPattern(), PlayerPrefs.GetString(AnalyticsService<ProbeAnalyticsService>.UserIdKey));
    }

    [Fact]
    public void A_kept_user_id_is_not_replaced()
    {
        PlayerPrefs.SetString(AnalyticsService<ProbeAnalyticsService>.UserIdKey, "kept");
        new GameObject("Analytics").AddComponent<ProbeAnalyticsService>();
        Assert.Equal("kept", PlayerPrefs.GetString(AnalyticsService<ProbeAnalyticsService>.UserIdKey));
    }

    /// <summary>
    /// A given id wins over the stored one whether or not tracking is allowed. An empty id with
    /// tracking off falls back to "stored"; an empty id with tracking on leaves the user id empty
    /// and analytics off.
    /// </summary>
    [Theory]
    [InlineData("ad-id", true, null, "ad-id", true)]
    [InlineData("ad-id", false, null, "ad-id", true)]
    [InlineData("", false, "lookup failed", "stored", true)]
    [InlineData("", true, null, "", false)]
    public void The_advertising_answer_sets_the_user_id(string id, bool tracking, string? error, string expectedId, bool enabled)
    {
        PlayerPrefs.SetString(AnalyticsService<ProbeAnalyticsService>.UserIdKey, "stored");
        // Returning true makes the service report itself as supported, while the held callback
        // lets the test see a null UserId before any answer.
        AdvertisingIdentifier.Request = answer =>
        {
            _answer = answer;
            return true;
        };
        var service = new GameObject("Analytics").AddComponent<ProbeAnalyticsService>();
        Assert.True(service.Supported);
        Assert.Null(service.UserId);

        _answer!(id, tracking, error);

        Assert.Equal(expectedId, service.UserId);
        Assert.Equal(enabled, service.AnalyticsEnabled);
        Assert.Equal(!tracking, _log.Messages(LogType.Log).Contains("OnRequestAdvertisingIdentifierComplete: tracking is disabled"));
        Assert.Equal(!enabled, _log.Messages(LogType.Error).Contains("NULL or empty advertising id. Cannot start analytics service"));
        if (error is not null) Assert.Contains(error, _log.Messages(LogType.Error));
    }

    [Fact]
    public void Uuids_are_random_version_4_text()
    {
        var made = Enumerable.Range(0, 200).Select(_ => Uuid.CreateUuid()).ToList();
        Assert.All(made, u => Assert.Matches(UuidPattern(), u));
        Assert.Equal(made.Count, made.Distinct().Count());
        // Two lower-case digits per byte in array order, leading zeros kept: 0x00 gives "00" and
        // 0x10 gives "10".
        Assert.Equal("00ff10ab", Uuid.ByteArrayToHexString([0x00, 0xFF, 0x10, 0xAB]));
    }

    /// <summary>
    /// The fixed 4 is the version digit and [89ab] the variant digit of a random UUID; upper-case
    /// digits do not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex UuidPattern();
}
