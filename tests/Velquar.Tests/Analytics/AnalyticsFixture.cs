using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Kovarin.Service;
using Platform.Analytics;
using Velquar.Tests.Services;

namespace Velquar.Tests.Analytics;

/// <summary>
/// A headless host, an SDK configured from an analytics.json in the host's fresh data folder, the session
/// opened as at start-up, and the service in a scene.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public const string WriteKey = "1234/0123456789abcdef0123456789abcdef01234567";
    public const string BufferKey = "test_key42";

    private readonly AnalyticsSdk _previous = AnalyticsSdk.Shared;

    public AnalyticsFixture(HttpMessageHandler handler, string endpoint = "https://127.0.0.1:9/ingest", float frameTime = 0.1f)
    {
        Host = new HeadlessHost(frameTime, capDelta: false);
        Log = new LogCapture();
        File.WriteAllText(
            Path.Combine(Application.PersistentDataPath, AnalyticsConfiguration.FileName),
            new JsonObject { ["ingestionEndpoint"] = endpoint, ["writeKey"] = WriteKey, ["bufferKey"] = BufferKey }.ToJsonString());
        Sdk = new AnalyticsSdk(handler);
        AnalyticsSdk.Shared = Sdk;
        TreasureAnalyticsService.OnRuntimeInitialization();
        Service = new GameObject("TreasureAnalyticsService").AddComponent<TreasureAnalyticsService>();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public AnalyticsSdk Sdk { get; }

    public TreasureAnalyticsService Service { get; }

    public string BufferPath => Path.Combine(Application.PersistentDataPath, "analytics", "buffer.bin");

    /// <summary>Uploads through the service, checks that the answer waits for the main thread, and lets it log.</summary>
    public void Upload()
    {
        Assert.True(Service.UploadEvents().Wait(TimeSpan.FromSeconds(20)), "the upload did not finish");
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("UploadEvents", StringComparison.Ordinal));
        Host.Step();
    }

    /// <summary>Waits for a running upload: uploads take turns, and this one finds nothing left to send.</summary>
    public void WaitForUploads() => Assert.True(Sdk.UploadAsync(null, null).Wait(TimeSpan.FromSeconds(20)), "the upload did not finish");

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Sdk.Dispose();
        AnalyticsSdk.Shared = _previous;
    }
}
