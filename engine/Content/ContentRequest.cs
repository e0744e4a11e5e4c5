using System.Text;

namespace Engine;

/// <summary>
/// A request for one location: an "http://" or "https://" URL, a "file:" URL, or an absolute file path (the
/// package folder is one). Set headers, <see cref="Send"/>, then poll it once per frame or yield it from a
/// routine. The transfer runs in the background; what it found is read on the main thread only, and once
/// <see cref="IsDone"/> has been seen true nothing about the request changes any more.
/// </summary>
public sealed class ContentRequest : CustomYieldInstruction, IDisposable
{
    private const string AbortedText = "Request aborted";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private IContentTransfer? _transfer;
    private ContentResponse? _response;
    private string? _text;
    private string? _refusal;

    private ContentRequest(string url) => Url = url;

    /// <summary>The backend new requests go to. Tests install a <see cref="FakeContentBackend"/>.</summary>
    public static IContentBackend Backend { get; set; } = SystemContentBackend.Instance;

    /// <summary>A GET of <paramref name="url"/>, not yet sent.</summary>
    public static ContentRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new ContentRequest(url);
    }

    /// <summary>
    /// A read of a file shipped in the package (streaming assets), by a path relative to it. A path that would
    /// leave the package folder gives a request that fails when sent.
    /// </summary>
    public static ContentRequest Package(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        return SafePath.TryCombine(Application.StreamingAssetsPath, relativePath, out string full, out string error)
            ? new ContentRequest(full)
            : new ContentRequest(relativePath) { _refusal = error };
    }


    public string Url { get; }

    public bool IsSent { get; private set; }

    public IReadOnlyDictionary<string, string> RequestHeaders => _requestHeaders;

    /// <summary>True once the transfer has finished, failed or been aborted.</summary>
    public bool IsDone => Poll() is not null;

    /// <summary>Download progress from 0 to 1; 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (Poll() is not null) return 1f;
            return _transfer is null ? 0f : Math.Clamp(_transfer.Progress, 0f, 1f);
        }
    }

    /// <summary>Null while running and on success; otherwise what went wrong.</summary>
    public string? Error => Poll()?.Error;

    /// <summary>The received body once done (also for an HTTP error status); null before.</summary>
    public byte[]? Bytes => Poll()?.Bytes;

    /// <summary>The body as UTF-8 text without a leading byte order mark; null before done.</summary>
    public string? Text
    {
        get
        {
            if (Poll() is not { } response) return null;
            return _text ??= Decode(response.Bytes);
        }
    }

    /// <summary>The HTTP status (200 for a file read); 0 before done or when no answer came.</summary>
    public long ResponseCode => Poll()?.ResponseCode ?? 0;

    /// <summary>Response headers, names compared without case; empty before done.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => Poll()?.Headers ?? ContentResponse.NoHeaders;

    public override bool KeepWaiting => !IsDone;

    /// <summary>The backend's transfer once sent (tests wait on real I/O through it).</summary>
    internal IContentTransfer? Transfer => _transfer;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out string? value) ? value : null;

    public string? GetRequestHeader(string name) => _requestHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>Sets a request header before sending. Names and values holding line breaks are refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (IsSent) throw new InvalidOperationException("Request headers cannot change after the request was sent.");
        if (HasLineBreak(name) || HasLineBreak(value) || name.Contains(':'))
        {
            throw new ArgumentException($"Header \"{name}\" has characters that are not allowed in a header.", nameof(name));
        }
        _requestHeaders[name] = value;
    }

    /// <summary>Starts the transfer. Returns the request, so that it can be yielded directly.</summary>
    public ContentRequest Send()
    {
        if (IsSent) throw new InvalidOperationException($"The request for {Url} was sent already.");
        IsSent = true;
        if (_refusal is not null)
        {
            Debug.LogError(_refusal);
            _response = ContentResponse.Failure(_refusal);
            return this;
        }
        if (!TryResolve(Url, out var location, out string target, out string error))
        {
            _response = ContentResponse.Failure(error);
            return this;
        }
        try
        {
            _transfer = Backend.Start(new ContentRequestInfo(Url, location, target, _requestHeaders.AsReadOnly()));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            _response = ContentResponse.Failure(e.Message);
        }
        Poll();
        return this;
    }

    /// <summary>Stops a running transfer; the request then ends with the error "Request aborted".</summary>
    public void Abort()
    {
        if (Poll() is not null) return;
        if (!IsSent)
        {
            IsSent = true;
            _response = ContentResponse.Failure(AbortedText);
            return;
        }
        _transfer?.Abort();
        _response = ContentResponse.Failure(AbortedText);
    }

    /// <summary>Aborts a transfer that is still running.</summary>
    public void Dispose()
    {
        if (IsSent && _response is null) Abort();
    }

    private ContentResponse? Poll()
    {
        if (_response is null && _transfer?.Response is { } response) _response = response;
        return _response;
    }

    /// <summary>Sorts a location into a file path or an HTTP(S) URL; false with a reason for anything else.</summary>
    internal static bool TryResolve(string url, out ContentLocation location, out string target, out string error)
    {
        location = ContentLocation.File;
        target = string.Empty;
        error = string.Empty;
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            {
                error = $"Malformed URL: {url}";
                return false;
            }
            location = ContentLocation.Http;
            target = uri.AbsoluteUri;
            return true;
        }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return TryFilePath(url, out target, out error);
        if (url.Length > 0 && Path.IsPathFullyQualified(url))
        {
            target = Path.GetFullPath(url);
            return true;
        }
        error = $"Unsupported location: {url}";
        return false;
    }

    // "file:///a/b", "file:////a/b" (a base URL joined to a rooted path) and "file://localhost/a/b" all name /a/b.
    private static bool TryFilePath(string url, out string path, out string error)
    {
        path = string.Empty;
        error = string.Empty;
        string rest = url["file:".Length..];
        if (rest.StartsWith("//", StringComparison.Ordinal) && !rest.StartsWith("///", StringComparison.Ordinal))
        {
            int slash = rest.IndexOf('/', 2);
            string host = slash < 0 ? rest[2..] : rest[2..slash];
            if (!host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                error = $"Only local files can be read: {url}";
                return false;
            }
            rest = slash < 0 ? string.Empty : rest[slash..];
        }
        string local;
        try { local = Uri.UnescapeDataString(rest.TrimStart('/')); }
        catch (UriFormatException) { local = string.Empty; }
        bool drive = local.Length >= 2 && local[1] == ':' && char.IsAsciiLetter(local[0]);
        if (!drive) local = "/" + local;
        if (local.Length <= 1 || local.Contains('\0') || !Path.IsPathFullyQualified(local))
        {
            error = $"Malformed file URL: {url}";
            return false;
        }
        path = Path.GetFullPath(local);
        return true;
    }

    private static bool HasLineBreak(string s) => s.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0;

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Utf8.GetString(span);
    }
}
