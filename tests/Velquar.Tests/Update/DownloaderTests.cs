/*
 * Checks the payload downloader against a real HTTPS server in this process. Shared prepares the
 * downloader so that its completion handler adds to _outcomes, and a test then starts a download
 * and steps the host until an outcome is there. The host must exist before Shared is called. Log
 * messages are gathered through a static event, which the constructor subscribes to and Dispose
 * leaves again.
 */
using Engine;
using Engine.Hosting;
using VORN;
using VORN.Update;

namespace Velquar.Tests.Update;

public sealed class DownloaderTests : IDisposable
{
    private readonly List<(byte[]? Payload, string? Error)> _outcomes = [];
    private readonly List<string> _log = [];

    public DownloaderTests()
    {
        // Console output is a static switch as well, so Dispose has to turn it back on for the
        // tests that run later.
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
    }

    [Fact]
    public void PayloadIsDownloadedOverHttps()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        using var server = new LocalReleaseServer();
        // The cast wraps at 256, so the bytes count 0 to 255 over and over, and a lost or
        // misplaced block shows up in the comparison unless it shifts by a multiple of 256.
        byte[] payload = [.. Enumerable.Range(0, 100_000).Select(i => (byte)i)];
        server.Publish("1.0.5", payload);
        var downloader = Shared(server.Certificate);

        downloader.DownloadPayload(new ReleaseInfo { PayloadUrl = server.PayloadUrl("firmware.zip") });

        // The transfer runs on real sockets and takes an unknown number of frames, so the loop
        // waits for the outcome and not for a fixed count.
        Assert.True(RealIo.StepUntil(host, () => _outcomes.Count > 0));
        var (bytes, error) = Assert.Single(_outcomes);
        Assert.Null(error);
        Assert.Equal(payload, bytes);
        Assert.Contains(_log, l => l.EndsWith("Downloader: downloading payload: " + server.PayloadUrl("firmware.zip"), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://localhost:1/firmware.zip")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void OnlyHttpsAddressesAreFetched(string url)
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        var downloader = Shared(certificate: null);

        downloader.DownloadPayload(new ReleaseInfo { PayloadUrl = url });
        // A refusal must not call the handler from inside DownloadPayload; it arrives with the
        // next frame, like other results, so callers see one order of events.
        Assert.Empty(_outcomes);
        host.Step();

        var (bytes, error) = Assert.Single(_outcomes);
        Assert.Null(bytes);
        Assert.Contains("only https", error);
        Assert.Contains(_log, l => l.EndsWith(error!, StringComparison.Ordinal));
    }

    /// <summary>
    /// The 10,000 byte payload exceeds the limit of 4096 in the first case. In the second the limit
    /// is 1,048,576, far above it, so only the missing file can cause the error.
    /// </summary>
    [Theory]
    [InlineData("firmware.zip", 4096, "larger than 4096 bytes")]
    [InlineData("missing.zip", 1 << 20, "404")]
    public void OversizedOrMissingPayloadGivesAnErrorAndNoBytes(string file, long limit, string expected)
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        using var server = new LocalReleaseServer();
        server.Publish("1.0.5", new byte[10_000]);
        var downloader = Shared(server.Certificate);
        downloader.maxPayloadBytes = limit;

        downloader.DownloadPayload(new ReleaseInfo { PayloadUrl = server.PayloadUrl(file) });

        Assert.True(RealIo.StepUntil(host, () => _outcomes.Count > 0));
        var (bytes, error) = Assert.Single(_outcomes);
        Assert.Null(bytes);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void HandlerAssignedDuringTheDownloadReceivesIt()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        using var server = new LocalReleaseServer();
        server.Publish("1.0.5", [7]);
        var downloader = Shared(server.Certificate);
        int stale = 0;
        // This handler is replaced after the download has started. The count stays 0 only if the
        // downloader reads the handler on completion and does not keep the one it had at the
        // start.
        downloader.OnCompletionHandler = (_, _) => stale++;

        downloader.DownloadPayload(new ReleaseInfo { PayloadUrl = server.PayloadUrl("firmware.zip") });
        downloader.OnCompletionHandler = (payload, error) => _outcomes.Add((payload, error));

        Assert.True(RealIo.StepUntil(host, () => _outcomes.Count > 0));
        Assert.Equal(0, stale);
        Assert.Equal([7], _outcomes[0].Payload);
    }

    private Downloader Shared(TestCertificate? certificate)
    {
        var downloader = Downloader.Shared!;
        Assert.Equal(Downloader.ObjectName, downloader.GameObject.Name);
        downloader.timeoutSeconds = 10f;
        // The method itself is assigned, so a handler is made when the downloader calls the
        // factory. Without a certificate the factory stays as it was.
        if (certificate is not null) downloader.HttpHandlerFactory = certificate.CreateTrustingHandler;
        downloader.OnCompletionHandler = (payload, error) => _outcomes.Add((payload, error));
        return downloader;
    }

    private void OnLog(LogEntry entry)
    {
        lock (_log) _log.Add(entry.Message);
    }
}
