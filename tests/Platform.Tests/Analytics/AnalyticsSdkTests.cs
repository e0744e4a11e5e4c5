/*
 * Exercises AnalyticsSdk against real files in a temporary directory and a local HTTPS server.
 * Each test gets its SDK instances from Start, adds records, and often disposes one instance and
 * starts another on the same directory to learn what the buffer file kept. The constructor points
 * the static Application.PersistentDataPath at that directory and collects the engine's log, which
 * tests search for warnings and for the write key. Dispose unhooks the log, disposes the instances
 * and only then deletes the directory.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Engine;
using Platform.Analytics;
using Velquar.Testing;

namespace Platform.Tests.Analytics;

public sealed class AnalyticsSdkTests : IDisposable
{
    private const string Database = "qx_velquar";
    private const string Table = "all_events_live";
    private const string BufferKey = "test_key42";
    /// <summary>
    /// Goes out as a request header, and the upload test searches the whole log for this exact text
    /// to show that it is not written there.
    /// </summary>
    private const string WriteKey = "0000/0123456789abcdef0123456789abcdef01234567";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own directory and no buffer carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velquar-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log = [];
    /// <summary>
    /// Holds each instance Start creates, including those a test disposes itself, so
    /// AnalyticsSdk.Dispose gets called twice on some and has to accept that.
    /// </summary>
    private readonly List<AnalyticsSdk> _sdks = [];

    public AnalyticsSdkTests()
    {
        Application.PersistentDataPath = _data;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += Keep;
    }

    private string BufferPath => Path.Combine(_data, "analytics", "buffer.bin");

    public void Dispose()
    {
        // The event is static: left subscribed, it would keep this instance alive and go on
        // filling its log with later tests' messages.
        Debug.MessageLogged -= Keep;
        Debug.ConsoleEnabled = true;
        foreach (var sdk in _sdks) sdk.Dispose();
        // Comes after the SDKs are disposed, so none is still using files there. It throws if the
        // directory does not exist, so a test has to have caused something to be written under it.
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void BufferSurvivesARestartSealed()
    {
        var first = Start(BufferKey);
        first.AddRecord(Database, Table, Navigation("Lobby", "PlaceCars"));
        first.AddRecord(Database, Table, Navigation("PlaceCars", "Race"));
        first.Dispose();

        // Latin-1 maps each byte to exactly one character, so binary content decodes without loss
        // and any plain field name or value in the file would be found.
        string onDisk = Encoding.Latin1.GetString(File.ReadAllBytes(BufferPath));
        Assert.DoesNotContain("Nav_State", onDisk);
        Assert.DoesNotContain("Lobby", onDisk);
        Assert.Equal(2, Start(BufferKey).BufferedCount);
    }

    [Fact]
    public void AnotherKeySetsTheBufferAsideWithoutLosingIt()
    {
        var first = Start(BufferKey);
        first.AddRecord(Database, Table, Navigation("Lobby", "PlaceCars"));
        first.Dispose();

        // A key that does not fit must give an empty, usable buffer and a warning, with the old
        // file renamed to buffer.bin.unreadable-* instead of being overwritten.
        var wrong = Start("other_key1");
        Assert.Equal(0, wrong.BufferedCount);
        Assert.Contains(_log, e => e.Type == LogType.Warning && e.Message.Contains("set aside"));
        wrong.AddRecord(Database, Table, Navigation("Race", "Lobby"));
        wrong.Dispose();

        // The set-aside file is intact: with its own key it still reads.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(BufferPath)!, "buffer.bin.unreadable-*"));
        // Overwriting replaces whatever buffer.bin the instance with the other key left. The count
        // of 1 below is then the first instance's record.
        File.Move(aside, BufferPath, overwrite: true);
        Assert.Equal(1, Start(BufferKey).BufferedCount);
    }

    [Fact]
    public void WithoutAKeyNothingIsWrittenAndAWarningSaysWhy()
    {
        var sdk = Start(null);

        sdk.AddRecord(Database, Table, Navigation("Lobby", "PlaceCars"));

        Assert.Equal(1, sdk.BufferedCount);
        string[] written = Directory.GetFiles(_data, "*", SearchOption.AllDirectories);
        // Compares the full list of files, so even an empty buffer file or a leftover temporary
        // file would fail the test.
        Assert.Equal(["install-id"], written.Select(Path.GetFileName));
        Assert.Contains(_log, e => e.Type == LogType.Warning && e.Message.Contains("memory only"));
    }

    [Fact]
    public async Task UploadSendsEveryRecordOverHttpsAndEmptiesTheBuffer()
    {
        using var server = new LocalHttpsServer();
        using var handler = server.CreateTrustingHandler();
        var first = Start(BufferKey);
        first.AddRecord(Database, Table, Navigation("Lobby", "PlaceCars"));
        // Closing here puts the first record on disk. The upload therefore has to combine one
        // record loaded from the file with one added afterwards.
        first.Dispose();
        var sdk = Start(BufferKey, server.Url, handler);
        sdk.AddRecord(Database, Table, new Dictionary<string, object?> { ["Event"] = "RaceRecap", ["Lap_Count"] = 3 });
        var posted = new List<Action>();
        // Collects the callbacks instead of running them, so the test decides when the game's
        // queue would get to them.
        sdk.Dispatcher = posted.Add;
        bool succeeded = false;

        await sdk.UploadAsync(() => succeeded = true, (code, message) => Assert.Fail(code + " " + message));

        Assert.False(succeeded); // not before the game's queue runs it
        Assert.Single(posted).Invoke();
        Assert.True(succeeded);
        Assert.Equal(0, sdk.BufferedCount);
        // A further instance on the same directory reads the file afresh, which shows that the
        // upload emptied the disk as well as the memory.
        Assert.Equal(0, Start(BufferKey).BufferedCount);

        var (headers, body) = Assert.Single(server.Requests);
        Assert.Equal(WriteKey, headers[AnalyticsSdk.WriteKeyHeader]);
        using var json = JsonDocument.Parse(body);
        var records = json.RootElement.GetProperty("records").EnumerateArray().ToList();
        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Equal(Table, r.GetProperty("table").GetString()));
        var values = records.Select(r => r.GetProperty("values")).ToList();
        Assert.Equal("PlaceCars", values[0].GetProperty("Nav_State").GetString());
        // The odd space in the key has to match Navigation exactly. 12.5 has an exact binary form,
        // so comparing for equality holds after the trip through JSON.
        Assert.Equal(12.5f, values[0].GetProperty("Time _Spent").GetSingle());
        Assert.Equal(3, values[1].GetProperty("Lap_Count").GetInt32());
        // Player_ID is made anew for each record, while install_id stays the same although the two
        // records were added by different SDK instances.
        Assert.NotEqual(values[0].GetProperty("Player_ID").GetString(), values[1].GetProperty("Player_ID").GetString());
        Assert.Equal(values[0].GetProperty("install_id").GetString(), values[1].GetProperty("install_id").GetString());
        Assert.DoesNotContain(_log, e => e.Message.Contains(WriteKey) || (e.StackTrace ?? "").Contains(WriteKey));
    }

    [Theory]
    [InlineData("closed port", AnalyticsErrorCodes.Network)]
    [InlineData("server error", AnalyticsErrorCodes.Server)]
    [InlineData("untrusted certificate", AnalyticsErrorCodes.Network)]
    [InlineData("no endpoint", AnalyticsErrorCodes.NotConfigured)]
    [InlineData("plain http", AnalyticsErrorCodes.NotConfigured)]
    public async Task FailedUploadsLoseNoRecord(string situation, string expectedCode)
    {
        // The server answers 500 to whatever reaches it. The rows that must not get that far check
        // that it received no request.
        using var server = new LocalHttpsServer { Status = HttpStatusCode.InternalServerError };
        using var handler = server.CreateTrustingHandler();
        string? endpoint = situation switch
        {
            "closed port" => "https://127.0.0.1:" + ClosedPort() + "/ingest",
            "server error" or "untrusted certificate" => server.Url,
            "plain http" => "http://127.0.0.1:" + server.Port + "/ingest",
            _ => null,
        };
        // Without the test's own trust, the SDK's default stack must refuse the self-signed server.
        var sdk = Start(BufferKey, endpoint, situation == "untrusted certificate" ? null : handler);
        sdk.AddRecord(Database, Table, Navigation("Lobby", "PlaceCars"));
        string? code = null;
        string? message = null;

        // No Dispatcher is set here, and the code is read straight after the await, so the failure
        // callback must have run by the time UploadAsync completes.
        await sdk.UploadAsync(() => Assert.Fail("reported success"), (c, m) => (code, message) = (c, m));

        Assert.Equal(expectedCode, code);
        Assert.False(string.IsNullOrWhiteSpace(message));
        if (situation == "no endpoint") Assert.Contains("no ingestion endpoint configured", message);
        if (situation is "plain http" or "untrusted certificate") Assert.Empty(server.Requests);
        // Checked twice: first the count in memory, then, after disposal, the count a new instance
        // reads from the file.
        Assert.Equal(1, sdk.BufferedCount);
        sdk.Dispose();
        Assert.Equal(1, Start(BufferKey).BufferedCount);
    }

    /// <summary>
    /// Sets up an instance the same way for each test. A null endpoint leaves uploads unconfigured,
    /// a null handler leaves the SDK on its own network stack, and a null key keeps the buffer off
    /// the disk.
    /// </summary>
    private AnalyticsSdk Start(string? bufferKey, string? endpoint = null, HttpMessageHandler? handler = null)
    {
        var sdk = new AnalyticsSdk(handler);
        _sdks.Add(sdk);
        sdk.Initialize(endpoint, WriteKey, Database);
        sdk.SetBufferEncryptionKey(bufferKey);
        sdk.SetDefaultTable(Table);
        sdk.EnableAutoAppendRecordUuid("Player_ID");
        sdk.EnableAutoAppendInstallId();
        return sdk;
    }

    private static Dictionary<string, object?> Navigation(string from, string to) => new()
    {
        ["Event"] = "Navigation",
        ["Nav_State"] = to,
        ["Nav_State_From"] = from,
        ["Time _Spent"] = 12.5f,
    };

    /// <summary>
    /// Port 0 lets the system choose a free port. Once the listener stops, nothing listens there
    /// and a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Takes the lock because messages arrive on whichever thread logs them, and List is not made
    /// for concurrent adds.
    /// </summary>
    private void Keep(LogEntry entry)
    {
        lock (_log) _log.Add(entry);
    }
}
