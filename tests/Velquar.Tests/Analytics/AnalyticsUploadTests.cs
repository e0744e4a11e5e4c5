/*
 * Sends records through the real HTTP stack, once to a local TLS server that accepts them and once
 * to a port where nothing listens. Both tests let the fixture upload and log the outcome, then
 * compare what arrived with what the SDK still holds in its buffer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Platform.Analytics;

namespace Velquar.Tests.Analytics;

public sealed class AnalyticsUploadTests
{
    [Fact]
    public void Records_are_buffered_sealed_and_uploaded_to_the_configured_endpoint_with_the_write_key()
    {
        using var server = new LocalHttpsServer();
        using var handler = server.CreateTrustingHandler();
        using var f = new AnalyticsFixture(handler, server.Url);
        f.Service.RecordState(Kovarin.MobileAppState.Lobby, Kovarin.MobileAppState.PlaceCars);
        f.Service.EVT_TD_Navigation();

        // Latin-1 maps each byte to one character, so the binary file converts without loss and
        // any plain ASCII text in it would be found.
        string onDisk = Encoding.Latin1.GetString(File.ReadAllBytes(f.BufferPath));
        Assert.DoesNotContain("Navigation", onDisk);
        Assert.DoesNotContain("PlaceCars", onDisk);

        f.Upload();

        Assert.Contains("UploadEvents Success!!! ", f.Log.Messages(LogType.Log));
        var (headers, body) = Assert.Single(server.Requests);
        Assert.Equal(AnalyticsFixture.WriteKey, headers[AnalyticsSdk.WriteKeyHeader]);
        JsonObject record = Assert.Single(RecordBodies.GameRecords([body]));
        Assert.Equal("PlaceCars", (string?)record["Nav_State"]);
        Assert.Equal(0, f.Sdk.BufferedCount);
    }

    [Fact]
    public void An_unreachable_endpoint_loses_no_record()
    {
        // Binding and releasing a port yields a number that nothing is listening on, so the
        // connection fails.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var handler = new SocketsHttpHandler();
        using var f = new AnalyticsFixture(handler, "https://127.0.0.1:" + port + "/ingest");
        f.Service.error_name = "TrackBluetoothDisconnect";
        f.Service.EVT_TD_ErrorMessage();
        // Counted before the upload rather than fixed at one, because the test only needs the
        // number to stay the same.
        int buffered = f.Sdk.BufferedCount;

        f.Upload();

        Assert.Contains(f.Log.Messages(LogType.Warning), m => m.StartsWith("UploadEvents Error!!! errorCode=" + AnalyticsErrorCodes.Network + ", errorMsg=", StringComparison.Ordinal));
        Assert.Equal(buffered, f.Sdk.BufferedCount);
        // A later run with the same buffer key still has them.
        using var restarted = new AnalyticsSdk(handler);
        restarted.SetBufferEncryptionKey(AnalyticsFixture.BufferKey);
        Assert.Equal(buffered, restarted.BufferedCount);
    }
}
