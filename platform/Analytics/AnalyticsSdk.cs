using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;

namespace Platform.Analytics;

/// <summary>
/// The analytics event-collection SDK of the desktop edition. Records are added to a database and table,
/// buffered (in a file sealed with the configured buffer key, or in memory only when there is none) and sent
/// as JSON over HTTPS to the ingestion endpoint when the game asks for an upload. A record leaves the buffer
/// only once the endpoint has accepted it. Upload callbacks go through <see cref="Dispatcher"/>.
/// </summary>
public sealed partial class AnalyticsSdk : IDisposable
{
    /// <summary>The request header that carries the write key.</summary>
    public const string WriteKeyHeader = "X-Write-Key";

    private static readonly TimeSpan UploadTimeout = TimeSpan.FromSeconds(30);
    private static AnalyticsSdk? _shared;

    private readonly object _gate = new();
    private readonly SemaphoreSlim _uploadTurn = new(1, 1);
    // Made at the first upload: a client and its handler cost more at start-up than the rest of the SDK together.
    private readonly Lazy<HttpClient> _http;
    private readonly List<JsonObject> _records = [];
    private Uri? _endpoint;
    private string? _endpointProblem = "no ingestion endpoint configured";
    private string? _writeKey;
    private AnalyticsBufferFile? _file;
    private bool _keyConfigured;
    private bool _memoryOnlyWarned;
    private bool _customEvents = true;
    private bool _lifecycleEvents;
    private bool _appendModel;
    private bool _appendApp;
    private bool _appendLocale;
    private bool _appendInstallId;
    private string? _recordUuidColumn;
    private string? _installId;
    private volatile string? _sessionId;

    /// <param name="handler">
    /// The HTTP stack to send through (not disposed with the SDK). By default a handler that checks the
    /// server's certificate against the system's roots and follows no redirects.
    /// </param>
    public AnalyticsSdk(HttpMessageHandler? handler = null)
    {
        _http = new Lazy<HttpClient>(() =>
        {
            var http = handler is null
                ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
                : new HttpClient(handler, disposeHandler: false);
            http.Timeout = UploadTimeout;
            return http;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The SDK the game talks to; made on first use.</summary>
    public static AnalyticsSdk Shared
    {
        get
        {
            AnalyticsSdk? sdk = Volatile.Read(ref _shared);
            if (sdk is not null) return sdk;
            Interlocked.CompareExchange(ref _shared, new AnalyticsSdk(), null);
            return _shared!;
        }
        set => Volatile.Write(ref _shared, value);
    }

    /// <summary>Runs the upload callbacks; the game sets it to post onto its main-thread queue. Default: call at once.</summary>
    public Action<Action> Dispatcher { get; set; } = static action => action();

    public bool LoggingEnabled { get; private set; }

    public string? DefaultDatabase { get; private set; }

    public string? DefaultTable { get; private set; }

    /// <summary>The global session's id while one is running, else null.</summary>
    public string? SessionId => _sessionId;

    public int BufferedCount
    {
        get
        {
            lock (_gate) return _records.Count;
        }
    }

    /// <summary>
    /// Sets where uploads go, the write key that authorises them and the default database. The endpoint must be
    /// an https address; anything else leaves uploads off (the records stay buffered).
    /// </summary>
    public void Initialize(string? ingestionEndpoint, string? writeKey, string defaultDatabase)
    {
        CheckName(defaultDatabase, nameof(defaultDatabase));
        lock (_gate)
        {
            DefaultDatabase = defaultDatabase;
            _writeKey = string.IsNullOrEmpty(writeKey) ? null : writeKey;
            _endpoint = null;
            if (string.IsNullOrWhiteSpace(ingestionEndpoint))
            {
                _endpointProblem = "no ingestion endpoint configured";
            }
            else if (Uri.TryCreate(ingestionEndpoint, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps)
            {
                _endpoint = uri;
                _endpointProblem = null;
            }
            else
            {
                _endpointProblem = "the ingestion endpoint is not an https address";
                Debug.LogWarning("Analytics: " + _endpointProblem + "; uploads are off");
            }
        }
    }

    /// <summary>
    /// Sets the key that seals the record buffer on disk and reads what an earlier run left there. Without a
    /// key the records are kept in memory only.
    /// </summary>
    public void SetBufferEncryptionKey(string? key)
    {
        lock (_gate)
        {
            if (_keyConfigured)
            {
                Debug.LogWarning("Analytics: the buffer key is already set; the new one is ignored");
                return;
            }
            _keyConfigured = true;
            if (string.IsNullOrEmpty(key))
            {
                WarnMemoryOnly("no buffer key configured");
                return;
            }
            string path = Path.Combine(Application.PersistentDataPath, "analytics", "buffer.bin");
            try
            {
                _file = AnalyticsBufferFile.Open(path, key, out List<JsonObject> stored, out string? problem);
                if (problem is not null) Debug.LogWarning("Analytics: " + problem);
                _records.InsertRange(0, stored);
                if (stored.Count > 0) Log("read " + stored.Count + " buffered records");
                if (_records.Count > stored.Count) Persist();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                WarnMemoryOnly("the buffer file could not be opened (" + e.Message + ")");
            }
        }
    }

    public void EnableLogging(bool enabled = true) => LoggingEnabled = enabled;

    public void StartGlobalSession()
    {
        _sessionId = Guid.NewGuid().ToString();
        Log("global session started");
    }

    public void EndGlobalSession()
    {
        if (_sessionId is null) return;
        _sessionId = null;
        Log("global session ended");
    }

    public void SetDefaultTable(string table)
    {
        CheckName(table, nameof(table));
        DefaultTable = table;
    }

    /// <summary>While off, added records are dropped.</summary>
    public void EnableCustomEvents(bool enabled = true)
    {
        lock (_gate) _customEvents = enabled;
    }

    /// <summary>Switches on the app's life-cycle records; the first switch records the app's opening.</summary>
    public void EnableAppLifecycleEvents(bool enabled = true)
    {
        bool opening;
        lock (_gate)
        {
            opening = enabled && !_lifecycleEvents;
            _lifecycleEvents = enabled;
        }
        if (opening && DefaultDatabase is { } database && DefaultTable is { } table)
            Add(database, table, new Dictionary<string, object?> { ["lifecycle_event"] = "app_open" }, custom: false);
    }

    /// <summary>Adds "device_model" and "os_version" to every record.</summary>
    public void EnableAutoAppendModelInformation() => Set(ref _appendModel);

    /// <summary>Adds "app_version" to every record.</summary>
    public void EnableAutoAppendAppInformation() => Set(ref _appendApp);

    /// <summary>Adds "locale_language" and "locale_country" to every record.</summary>
    public void EnableAutoAppendLocaleInformation() => Set(ref _appendLocale);

    /// <summary>Adds a new random UUID to every record, in <paramref name="column"/>.</summary>
    public void EnableAutoAppendRecordUuid(string column)
    {
        ArgumentException.ThrowIfNullOrEmpty(column);
        lock (_gate) _recordUuidColumn = column;
    }

    /// <summary>Adds "install_id", one random id kept for this installation, to every record.</summary>
    public void EnableAutoAppendInstallId() => Set(ref _appendInstallId);

    /// <summary>
    /// Buffers one record. Values may be texts, booleans, integers or floating-point numbers; the automatic
    /// columns are appended unless the record already has them.
    /// </summary>
    public void AddRecord(string database, string table, IReadOnlyDictionary<string, object?> values)
    {
        CheckName(database, nameof(database));
        CheckName(table, nameof(table));
        ArgumentNullException.ThrowIfNull(values);
        Add(database, table, values, custom: true);
    }

    /// <summary>
    /// Sends every buffered record to the ingestion endpoint. On success they leave the buffer and
    /// <paramref name="onSuccess"/> runs; otherwise nothing is lost and <paramref name="onError"/> gets an
    /// <see cref="AnalyticsErrorCodes"/> code and a message. Uploads run one at a time.
    /// </summary>
    public async Task UploadAsync(Action? onSuccess, Action<string, string>? onError)
    {
        await _uploadTurn.WaitAsync().ConfigureAwait(false);
        try
        {
            string body;
            HashSet<string> ids;
            Uri? endpoint;
            string? writeKey;
            lock (_gate)
            {
                if (_records.Count == 0)
                {
                    Post(onSuccess);
                    return;
                }
                endpoint = _endpoint;
                writeKey = _writeKey;
                if (endpoint is null || writeKey is null)
                {
                    string reason = (_endpointProblem ?? "no write key configured") + "; " + _records.Count + " records stay buffered";
                    PostError(onError, AnalyticsErrorCodes.NotConfigured, reason);
                    return;
                }
                var batch = new JsonArray();
                foreach (JsonObject record in _records) batch.Add(record.DeepClone());
                ids = _records.Select(r => (string)r["id"]!).ToHashSet(StringComparer.Ordinal);
                body = new JsonObject { ["records"] = batch }.ToJsonString();
            }

            string? failure = null;
            string code = AnalyticsErrorCodes.Network;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
                {
                    Content = new StringContent(body, Encoding.UTF8, "application/json"),
                };
                request.Headers.TryAddWithoutValidation(WriteKeyHeader, writeKey);
                using HttpResponseMessage response = await _http.Value.SendAsync(request).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    code = AnalyticsErrorCodes.Server;
                    failure = "the endpoint answered " + (int)response.StatusCode + " " + response.ReasonPhrase;
                }
            }
            catch (HttpRequestException e)
            {
                failure = e.Message;
            }
            catch (TaskCanceledException)
            {
                failure = "the endpoint did not answer within " + UploadTimeout.TotalSeconds + " s";
            }
            catch (ObjectDisposedException)
            {
                failure = "the SDK was shut down during the upload";
            }

            if (failure is not null)
            {
                Log("upload failed: " + failure);
                PostError(onError, code, failure + "; " + ids.Count + " records stay buffered");
                return;
            }
            lock (_gate)
            {
                _records.RemoveAll(r => ids.Contains((string)r["id"]!));
                Persist();
            }
            Log("uploaded " + ids.Count + " records");
            Post(onSuccess);
        }
        finally
        {
            _uploadTurn.Release();
        }
    }

    public void Dispose()
    {
        if (_http.IsValueCreated) _http.Value.Dispose();
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Add(string database, string table, IReadOnlyDictionary<string, object?> values, bool custom)
    {
        var columns = new JsonObject();
        foreach (var (key, value) in values) columns[key] = ToJson(value);
        lock (_gate)
        {
            if (custom && !_customEvents)
            {
                Log("custom events are off; a record for " + database + "." + table + " was dropped");
                return;
            }
            AppendAutomaticColumns(columns);
            _records.Add(new JsonObject
            {
                ["id"] = Guid.NewGuid().ToString("N"),
                ["database"] = database,
                ["table"] = table,
                ["time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                ["values"] = columns,
            });
            if (!_keyConfigured) WarnMemoryOnly("no buffer key configured yet");
            Persist();
        }
        Log("record added to " + database + "." + table);
    }

    private void AppendAutomaticColumns(JsonObject columns)
    {
        if (_sessionId is { } session) AddMissing(columns, "session_id", session);
        if (_appendModel)
        {
            AddMissing(columns, "device_model", "Desktop " + RuntimeInformation.OSArchitecture);
            AddMissing(columns, "os_version", RuntimeInformation.OSDescription);
        }
        if (_appendApp) AddMissing(columns, "app_version", Application.Version);
        if (_appendLocale)
        {
            CultureInfo culture = CultureInfo.CurrentCulture;
            AddMissing(columns, "locale_language", culture.TwoLetterISOLanguageName);
            AddMissing(columns, "locale_country", Country(culture));
        }
        if (_recordUuidColumn is { } uuidColumn) AddMissing(columns, uuidColumn, Guid.NewGuid().ToString());
        if (_appendInstallId) AddMissing(columns, "install_id", _installId ??= LoadInstallId());
    }

    private void Persist()
    {
        if (_file is null) return;
        try
        {
            _file.Save(_records);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The records are still in memory; the next change tries again.
            Debug.LogWarning("Analytics: the record buffer could not be written (" + e.Message + ")");
        }
    }

    private void WarnMemoryOnly(string why)
    {
        if (_memoryOnlyWarned) return;
        _memoryOnlyWarned = true;
        Debug.LogWarning("Analytics: " + why + "; records are kept in memory only and are lost if the game ends before they are uploaded");
    }

    private void Post(Action? callback)
    {
        if (callback is not null) Dispatch(callback);
    }

    private void PostError(Action<string, string>? callback, string code, string message)
    {
        if (callback is not null) Dispatch(() => callback(code, message));
    }

    private void Dispatch(Action callback)
    {
        try
        {
            Dispatcher(() =>
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            });
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void Log(string message)
    {
        if (LoggingEnabled) Debug.Log("Analytics: " + message);
    }

    private void Set(ref bool flag)
    {
        lock (_gate) flag = true;
    }

    private static void AddMissing(JsonObject columns, string key, string value)
    {
        if (!columns.ContainsKey(key)) columns[key] = value;
    }

    private static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        IFormattable f => JsonValue.Create(f.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };

    private static string Country(CultureInfo culture)
    {
        try
        {
            return culture.IsNeutralCulture || culture.Name.Length == 0 ? "" : new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    private static string LoadInstallId()
    {
        string path = Path.Combine(Application.PersistentDataPath, "analytics", "install-id");
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out Guid stored)) return stored.ToString();
            string id = Guid.NewGuid().ToString();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Analytics: the install id could not be kept (" + e.Message + "); this run uses a new one");
            return Guid.NewGuid().ToString();
        }
    }

    private static void CheckName(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(name, parameter);
        if (!NamePattern().IsMatch(name))
            throw new ArgumentException("Database and table names are 3 to 255 of a-z, 0-9 and '_': '" + name + "'.", parameter);
    }

    [GeneratedRegex("^[a-z0-9_]{3,255}$")]
    private static partial Regex NamePattern();
}
