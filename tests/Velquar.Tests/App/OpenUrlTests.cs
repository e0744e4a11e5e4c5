/*
 * Checks MobileApp.OpenURL without starting a browser: the constructor puts a recording opener
 * into the static Application.UrlOpener, and the tests count the addresses that reach it.
 * Reachability is a static too, so a test sets it before the call and Dispose sets it back to the
 * local network.
 */
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.App;

/// <summary>The app's link opener: empty is refused, only web addresses go out, and only with some network.</summary>
public sealed class OpenUrlTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingOpener _opener = new();

    /// <summary>
    /// Field initialisers run before this body, so the headless host already exists when the
    /// recorder is put in place.
    /// </summary>
    public OpenUrlTests() => Application.UrlOpener = _opener;

    public void Dispose()
    {
        // The row without a network would otherwise leave later tests offline.
        NetworkStatus.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.Dispose();
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 1)]
    [InlineData(NetworkReachability.NotReachable, 0)]
    public void A_web_address_opens_with_the_desktop_only_when_some_network_is_reachable(NetworkReachability network, int opened)
    {
        NetworkStatus.InternetReachability = network;

        MobileApp.OpenURL("https://example.com/privacy");

        Assert.Equal(opened, _opener.Opened.Count);
    }

    /// <summary>
    /// Null and "" end alike, in an exception whose message starts with "Invalid URL", and nothing
    /// reaches the opener.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_address_is_an_invalid_URL(string? url)
    {
        var e = Assert.Throws<ArgumentException>(() => MobileApp.OpenURL(url));
        Assert.StartsWith("Invalid URL", e.Message);
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Anything_but_a_web_address_stays_closed()
    {
        using var log = new LogCapture();

        // Unlike an empty address, a file address throws nothing; it is refused with a logged
        // error.
        MobileApp.OpenURL("file:///etc/passwd");

        Assert.Empty(_opener.Opened);
        Assert.NotEmpty(log.Errors);
    }
}
