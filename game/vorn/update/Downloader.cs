using System.Collections;
using System.Globalization;
using Engine;
using VORN.Update;

namespace VORN;

/// <summary>
/// Fetches the firmware payload of a release with one HTTPS GET and hands the bytes, or an error text, to
/// <see cref="OnCompletionHandler"/> on the main thread. The payload's signature is checked by the caller.
/// </summary>
public sealed class Downloader : Behaviour
{
    public const string ObjectName = "Shared VORN.Downloader Object";

    /// <summary>Firmware images are well under a megabyte; anything far larger is refused rather than held in memory.</summary>
    public const long DefaultMaxPayloadBytes = 32L * 1024 * 1024;

    private const int ChunkSize = 32 * 1024;

    private static Downloader? shared;
    private static bool _autoInitialise = true;

    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>Exactly one argument is set: the downloaded bytes, or the error text.</summary>
    public delegate void OnCompletion(byte[]? payload, string? error);

    /// <summary>Receives the outcome of every download, read when the download ends.</summary>
    public OnCompletion? OnCompletionHandler;

    /// <summary>A download that takes longer fails.</summary>
    public float timeoutSeconds = 60f;

    public long maxPayloadBytes = DefaultMaxPayloadBytes;

    /// <summary>Makes the HTTP handler of each download; null uses the system's certificate roots.</summary>
    internal Func<HttpMessageHandler>? HttpHandlerFactory { get; set; }

    /// <summary>The downloader, made first when there is none (or its object is gone) and auto-initialisation is on.</summary>
    public static Downloader? Shared
    {
        get
        {
            if (!shared.Alive() && _autoInitialise) Create(true);
            return shared;
        }
    }

    public static Downloader Create(bool autoInitialise)
    {
        var downloader = new GameObject(ObjectName).AddComponent<Downloader>();
        shared = downloader;
        _autoInitialise = autoInitialise;
        return downloader;
    }

    /// <summary>Forgets the shared downloader; its object stays.</summary>
    public static void Destroy() => shared = null;

    /// <summary>Starts the download of the release's payload on this component.</summary>
    public void DownloadPayload(ReleaseInfo releaseInfo) => StartCoroutine(DownloadPayloadCoroutine(releaseInfo));

    /// <summary>The download routine for the release, not yet started; run it on this component.</summary>
    public IEnumerator DownloadPayloadCoroutine(ReleaseInfo releaseInfo)
    {
        ArgumentNullException.ThrowIfNull(releaseInfo);
        return Co_Download(releaseInfo.PayloadUrl);
    }

    // A download whose routine is gone has no one to report to; stop its transfer too.
    protected override void OnDestroy() => _lifetime.Cancel();

    private IEnumerator Co_Download(string url)
    {
        Log.Print("Downloader: downloading payload: " + url);
        Task<byte[]> download;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            // A payload that arrives in the clear could be swapped on the way; only https is fetched.
            download = Task.FromException<byte[]>(new InvalidOperationException($"Refused payload URL \"{url}\": only https is allowed."));
            yield return null;
        }
        else
        {
            download = Fetch(uri, HttpHandlerFactory?.Invoke() ?? new SocketsHttpHandler(), TimeSpan.FromSeconds(timeoutSeconds), maxPayloadBytes, _lifetime.Token);
            while (!download.IsCompleted) yield return null;
        }

        if (download.IsCompletedSuccessfully)
        {
            OnCompletionHandler?.Invoke(download.Result, null);
            yield break;
        }
        string error = download.Exception?.InnerException?.Message ?? "Download cancelled";
        Log.Print(error);
        OnCompletionHandler?.Invoke(null, error);
    }

    private static async Task<byte[]> Fetch(Uri uri, HttpMessageHandler handler, TimeSpan timeout, long limit, CancellationToken lifetime)
    {
        using var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(lifetime);
        cancel.CancelAfter(timeout);
        try
        {
            using var answer = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                int code = (int)answer.StatusCode;
                throw new HttpRequestException($"HTTP/{answer.Version.ToString(2)} {code.ToString(CultureInfo.InvariantCulture)} {answer.ReasonPhrase}".TrimEnd());
            }
            if (answer.Content.Headers.ContentLength > limit) throw TooLarge(limit);
            await using var body = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[ChunkSize];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit) throw TooLarge(limit);
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (!lifetime.IsCancellationRequested)
        {
            throw new TimeoutException($"The download did not finish within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s.");
        }
    }

    private static InvalidDataException TooLarge(long limit) =>
        new($"The payload is larger than {limit.ToString(CultureInfo.InvariantCulture)} bytes.");
}
