extern alias ReleaseServerApp;

using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using ReleaseServerApp::ReleaseServer;

namespace Velquar.Tests.Update;

/// <summary>
/// The local release server in this process, started the way its command line starts it, on a free loopback
/// port with a fresh test certificate and a releases folder of its own.
/// </summary>
internal sealed class LocalReleaseServer : IDisposable
{
    public const string Channel = "tzm58-production";

    private readonly WebApplication _app;

    public LocalReleaseServer()
    {
        Folder = Directory.CreateTempSubdirectory("velquar-releases-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "payload"));
        Certificate = new TestCertificate();
        var (cert, key) = Certificate.WritePem(Folder);
        var options = ReleaseServerOptions.Parse(["--releases", Folder, "--cert", cert, "--key", key, "--port", "0"]);
        _app = ReleaseServerHost.Build(options);
        _app.StartAsync().GetAwaiter().GetResult();
        Port = ReleaseServerHost.Port(_app);
    }

    public string Folder { get; }

    public TestCertificate Certificate { get; }

    public int Port { get; }

    /// <summary>Publishes a release on <paramref name="channel"/> with a payload of <paramref name="payload"/>.</summary>
    public void Publish(string version, byte[] payload, string channel = Channel, string payloadFile = "firmware.zip")
    {
        File.WriteAllBytes(Path.Combine(Folder, "payload", payloadFile), payload);
        var release = new
        {
            version,
            payload = payloadFile,
            signature = Convert.ToBase64String([1, 2, 3]),
            signingKey = "-----BEGIN PUBLIC KEY-----\nTEST\n-----END PUBLIC KEY-----",
            released = true,
            releasedAt = new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero),
        };
        File.WriteAllText(Path.Combine(Folder, channel + ".json"), JsonSerializer.Serialize(release));
    }

    public string PayloadUrl(string file) => $"https://localhost:{Port}/payload/{file}";

    /// <summary>A loopback port that nothing listens on.</summary>
    public static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Certificate.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
