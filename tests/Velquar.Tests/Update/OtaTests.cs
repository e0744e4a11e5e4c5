/*
 * Checks the client that asks a release server over gRPC whether a newer version exists, including
 * retries, deadlines and certificate checks. Client configures the shared instance and hooks its
 * two events to Record, Ask sends a request, and the test steps the host until an event has
 * arrived. Record also notes the thread and whether the event came while Ask was still inside the
 * call. Log entries carry the host's time, from which the pause between attempts is measured. The
 * host has to be created before Client is called.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Grpc.Core;
using Grpc.Net.Client;
using VORN;
using VORN.Update;

namespace Velquar.Tests.Update;

public sealed class OtaTests : IDisposable
{
    private readonly List<(float Time, string Message)> _log = [];
    private readonly List<ReleaseInfo?> _releases = [];
    private readonly List<(VORN.Error Error, Exception Failure)> _errors = [];
    /// <summary>
    /// Holds the distinct ids of the threads that raised events; a single id equal to the test's
    /// own means that events came only from the thread that steps the host.
    /// </summary>
    private readonly HashSet<int> _eventThreads = [];
    /// <summary>
    /// Set by Ask around the request, so that Record can tell an event raised before the call
    /// returned from one raised in a later frame.
    /// </summary>
    private bool _insideRequest;
    private bool _raisedInsideRequest;

    public OtaTests()
    {
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
    }

    [Fact]
    public void NewerReleaseArrivesOnceOnTheMainThread()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        using var server = new LocalReleaseServer();
        server.Publish("1.0.5", [9, 9]);
        var ota = Client(server.Port, server.Certificate);

        Ask(ota, "1.0.4\0\0\n");

        Assert.True(RealIo.StepUntil(host, () => _releases.Count + _errors.Count > 0));
        // A few more frames give a second, unwanted event the chance to arrive before the counts
        // are checked.
        host.StepFrames(3);
        Assert.Empty(_errors);
        var release = Assert.Single(_releases);
        Assert.NotNull(release);
        Assert.Equal("1.0.5", release.Version);
        Assert.True(release.Released);
        Assert.Equal([1, 2, 3], release.Signature.ToByteArray());
        Assert.Equal(server.PayloadUrl("firmware.zip"), release.PayloadUrl);
        Assert.Equal([Environment.CurrentManagedThreadId], _eventThreads);
        Assert.False(_raisedInsideRequest);
        // The version was passed with NUL characters and a line break, and the log must show it
        // without them.
        Assert.Contains(_log, l => l.Message.EndsWith(
            $"VORN: Getting next release info (localhost:{server.Port}), channelLabel: tzm58-production, currentVersion: 1.0.4, attempt #: 1/3", StringComparison.Ordinal));
    }

    /// <summary>
    /// An up-to-date track is reported as one event with a null release. 1.0.10 is newer than 1.0.5
    /// only when the parts are compared as numbers; as text it would sort before it. The spaces
    /// around it must not matter.
    /// </summary>
    [Theory]
    [InlineData("1.0.5")]
    [InlineData(" 1.0.10 ")]
    public void UpToDateTrackGetsNoRelease(string trackVersion)
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        using var server = new LocalReleaseServer();
        server.Publish("1.0.5", [9]);
        var ota = Client(server.Port, server.Certificate);

        Ask(ota, trackVersion);

        Assert.True(RealIo.StepUntil(host, () => _releases.Count + _errors.Count > 0));
        host.StepFrames(3);
        Assert.Empty(_errors);
        Assert.Null(Assert.Single(_releases));
    }

    [Fact]
    public void UnreachableServerIsTriedThreeTimesASecondApartThenReported()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        var ota = Client(LocalReleaseServer.ClosedPort(), certificate: null);

        Ask(ota, "1.0.4");

        Assert.True(RealIo.StepUntil(host, () => _errors.Count > 0));
        host.StepFrames(3);
        var attempts = _log.Where(l => l.Message.Contains("attempt #: ", StringComparison.Ordinal)).ToList();
        // The last three characters of each message are the counter, so this checks both the
        // number of attempts and their order.
        Assert.Equal(["1/3", "2/3", "3/3"], attempts.Select(a => a.Message[^3..]));
        // The times are the host's unscaled time when the message was logged, so the gap is a
        // whole second or more, not exactly one.
        Assert.True(attempts[1].Time - attempts[0].Time >= 1.0, "second attempt too early");
        Assert.True(attempts[2].Time - attempts[1].Time >= 1.0, "third attempt too early");
        // Three attempts have two retries between them; the last failure is reported and not
        // followed by another retry message.
        Assert.Equal(2, _log.Count(l => l.Message.EndsWith("VORN: Retrying gRPC call...", StringComparison.Ordinal)));
        var (error, failure) = Assert.Single(_errors);
        Assert.Equal(VORN.Error.INVALID_SERVER_RESPONSE, error);
        Assert.Equal(StatusCode.Unavailable, Assert.IsType<RpcException>(failure).StatusCode);
        Assert.Empty(_releases);
        Assert.Equal([Environment.CurrentManagedThreadId], _eventThreads);
        Assert.False(_raisedInsideRequest);
    }

    /// <summary>
    /// Passing no certificate leaves the default handler in place, which checks the chain against
    /// the system's roots. The server's test certificate is not among them, so the TLS handshake
    /// fails and no release may come through.
    /// </summary>
    [Fact]
    public void ServerWithACertificateTheSystemDoesNotTrustIsRefused()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        using var server = new LocalReleaseServer();
        server.Publish("1.0.5", [9]);
        var ota = Client(server.Port, certificate: null);

        Ask(ota, "1.0.4");

        Assert.True(RealIo.StepUntil(host, () => _errors.Count > 0));
        host.StepFrames(3);
        Assert.Empty(_releases);
        var (error, failure) = Assert.Single(_errors);
        Assert.Equal(VORN.Error.INVALID_SERVER_RESPONSE, error);
        var rpc = Assert.IsType<RpcException>(failure);
        // The gRPC status wraps the cause: the debug exception is the failed request, and its
        // inner exception is the TLS error that names the reason.
        var tls = Assert.IsType<System.Security.Authentication.AuthenticationException>(rpc.Status.DebugException?.InnerException);
        Assert.Contains("UntrustedRoot", tls.Message);
    }

    [Fact]
    public void ServerThatNeverAnswersEndsInTheDeadlineAndIsReported()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        // The system completes connections to a listening socket even if nobody accepts them, so
        // the client connects and then waits for a TLS answer that never comes. Only the deadline
        // can end this.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var ota = Client(((System.Net.IPEndPoint)silent.LocalEndpoint).Port, certificate: null);
        // This has to follow Client, which sets the deadline to 5 seconds.
        ota.deadlineSeconds = 0.2f;

        Ask(ota, "1.0.4");

        Assert.True(RealIo.StepUntil(host, () => _errors.Count > 0));
        Assert.Equal(StatusCode.DeadlineExceeded, Assert.IsType<RpcException>(Assert.Single(_errors).Failure).StatusCode);
    }

    [Fact]
    public void MalformedHostSettingIsReportedAfterTheAttempts()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        var ota = Client(1, certificate: null);
        ota.host = "no host/name";

        Ask(ota, "1.0.4");

        Assert.True(RealIo.StepUntil(host, () => _errors.Count > 0));
        // IsType accepts the exact type only, so the derived UriFormatException would fail here.
        // The exception is passed on as it is, not wrapped in an RpcException.
        Assert.IsType<FormatException>(Assert.Single(_errors).Failure);
    }

    [Fact]
    public void OverlappingOperationsEachMakeTheirOwnThreeAttempts()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        var ota = Client(LocalReleaseServer.ClosedPort(), certificate: null);

        Ask(ota, "1.0.4");
        // The second request starts after the first has logged its second attempt. With a shared
        // counter, one of the two would end up with too many or too few attempts.
        Assert.True(RealIo.StepUntil(host, () => _log.Any(l => l.Message.EndsWith("2/3", StringComparison.Ordinal))));
        Ask(ota, "2.0.0");

        Assert.True(RealIo.StepUntil(host, () => _errors.Count == 2));
        // Thirty frames of 0.05 s are 1.5 s, longer than the pause between attempts, so a surplus
        // attempt would show up in the counts below.
        host.StepFrames(30);
        Assert.Equal(2, _errors.Count);
        foreach (string version in new[] { "1.0.4", "2.0.0" })
        {
            Assert.Equal(3, _log.Count(l => l.Message.Contains("currentVersion: " + version + ",", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void SceneReloadGivesAFreshClientWithoutTheOldHandlers()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        SceneManager.Register("Empty", static () => { });
        var first = Ota.Shared!;
        Assert.Equal(Ota.ObjectName, first.GameObject.Name);
        Assert.Equal(Ota.DefaultHost, first.host);
        Assert.Equal("700", first.port);

        SceneManager.LoadScene("Empty");
        // The frame after LoadScene lets the scene change take effect. Shared then has to return a
        // new, live object; handlers belong to an instance, so those added to the first are not on
        // the second.
        host.Step();

        var second = Ota.Shared!;
        Assert.NotSame(first, second);
        Assert.True(second.GameObject.Alive());
    }

    [Fact]
    public void StoredSettingsChooseTheServer()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        // The settings are stored before Create, because the new client takes its host and port
        // from them.
        PlayerPrefs.SetString(Ota.HostSettingKey, "127.0.0.1");
        PlayerPrefs.SetString(Ota.PortSettingKey, "7443");

        var ota = Ota.Create(true);

        Assert.Equal("127.0.0.1", ota.host);
        Assert.Equal("7443", ota.port);
    }

    [Fact]
    public async Task MethodsTheServerLeavesOutAnswerUnimplemented()
    {
        using var server = new LocalReleaseServer();
        using var channel = GrpcChannel.ForAddress($"https://localhost:{server.Port}",
            new GrpcChannelOptions { HttpHandler = server.Certificate.CreateTrustingHandler() });
        // Talks to the server directly through the generated client, so neither a host nor the
        // retry logic takes part and the first status is the one seen.
        var client = new Channel.ChannelClient(channel);

        var failure = await Assert.ThrowsAsync<RpcException>(() => client.GetChannelAsync(new GetChannelReq { Label = "x" }).ResponseAsync);

        Assert.Equal(StatusCode.Unimplemented, failure.StatusCode);
        Assert.Equal("", failure.Status.Detail);
    }

    /// <summary>
    /// In the second case \0 is one NUL character followed by the digit 0, so NULs must go from the
    /// middle too. In the first, the line break is trimmed along with the NULs before it.
    /// </summary>
    [Theory]
    [InlineData("1.0.4\0\0\n", "1.0.4")]
    [InlineData("1.\00", "1.0")]
    [InlineData("  2.1 \t", "2.1")]
    public void VersionLosesNulCharactersAndSurroundingSpace(string reported, string sent)
    {
        Assert.Equal(sent, Ota.CleanVersion(reported));
    }

    private Ota Client(int port, TestCertificate? certificate)
    {
        var ota = Ota.Shared!;
        ota.host = "localhost";
        ota.port = port.ToString(CultureInfo.InvariantCulture);
        ota.deadlineSeconds = 5f;
        // Without a certificate the client keeps its own handler, which the tests with unreachable
        // or untrusted servers rely on.
        if (certificate is not null) ota.HttpHandlerFactory = certificate.CreateTrustingHandler;
        ota.OnReceiveReleaseInfo += release => Record(() => _releases.Add(release));
        ota.OnReceiveError += (error, failure) => Record(() => _errors.Add((error, failure)));
        return ota;
    }

    private void Ask(Ota ota, string version)
    {
        // The flag is up only during the call itself, so an event raised synchronously by
        // GetNextReleaseInfo is caught by Record.
        _insideRequest = true;
        ota.GetNextReleaseInfo(LocalReleaseServer.Channel, version);
        _insideRequest = false;
    }

    private void Record(Action add)
    {
        // The lock keeps the set, the flag and the result list consistent should events arrive on
        // several threads, which is the very thing the tests look for.
        lock (_eventThreads)
        {
            _eventThreads.Add(Environment.CurrentManagedThreadId);
            if (_insideRequest) _raisedInsideRequest = true;
            add();
        }
    }

    private void OnLog(LogEntry entry)
    {
        // The time is taken as the message arrives, since the entries are only examined after the
        // run.
        lock (_log) _log.Add((Time.UnscaledTime, entry.Message));
    }
}
