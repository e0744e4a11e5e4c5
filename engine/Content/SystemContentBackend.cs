/*
 * Turns a content request into a transfer that runs on the thread pool while the main thread polls
 * it. Start picks RunHttp or RunFile by the request's location; both read the body through
 * ReadAll, which reports progress and enforces the size limit, and both end in Publish with the
 * bytes or a failure. Worker and poller share the progress bits and the response reference, which
 * are read and written through Volatile, and the cancellation source that Abort triggers.
 * Exceptions while reading or sending become failure responses, so a poller learns of them from
 * Response.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// The real backend: files are read on a worker thread, HTTP(S) goes through one shared <see cref="HttpClient"/>
/// with the system's certificate checks. Each transfer publishes its outcome once, when complete.
/// </summary>
public sealed class SystemContentBackend : IContentBackend
{
    /// <summary>Larger answers fail rather than exhaust memory.</summary>
    public const long MaxResponseBytes = 512L * 1024 * 1024;

    private const int ChunkSize = 32 * 1024;

    /// <summary>
    /// Created by the first HTTP request and reused by later ones, so that they can share pooled
    /// connections.
    /// </summary>
    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Turns off the client's default limit for a whole request; connecting still has its own
        // 30-second limit above.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private SystemContentBackend()
    {
    }

    public static SystemContentBackend Instance { get; } = new();

    public IContentTransfer Start(ContentRequestInfo request)
    {
        var transfer = new Transfer();
        // Any location other than Http is read as a file path. Task.Run keeps opening the file and
        // preparing the request off the calling thread.
        transfer.Completion = request.Location == ContentLocation.Http
            ? Task.Run(() => transfer.RunHttp(request))
            : Task.Run(() => transfer.RunFile(request.Target));
        return transfer;
    }

    /// <summary>The task of a transfer started here, for tests that wait on real I/O.</summary>
    internal static Task? CompletionOf(IContentTransfer transfer) => (transfer as Transfer)?.Completion;

    private sealed class Transfer : IContentTransfer
    {
        private readonly CancellationTokenSource _cancel = new();
        private ContentResponse? _response;
        /// <summary>
        /// Bit pattern of the progress float, converted back by Progress; zero bits read as 0.
        /// </summary>
        private int _progressBits;

        public Task? Completion { get; set; }

        public float Progress => BitConverter.Int32BitsToSingle(Volatile.Read(ref _progressBits));

        public ContentResponse? Response => Volatile.Read(ref _response);

        public void Abort()
        {
            // RunHttp disposes the source when it ends, so a later abort lands in the catch; the
            // outcome is already published by then.
            try { _cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        public async Task RunFile(string path)
        {
            try
            {
                await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
                byte[] bytes = await ReadAll(stream, stream.Length).ConfigureAwait(false);
                // Success counts as 200 and a missing file as 404, so file results can be judged
                // by the same codes as HTTP answers.
                Publish(new ContentResponse(bytes, 200, ContentResponse.NoHeaders, null));
            }
            catch (OperationCanceledException)
            {
                Publish(ContentResponse.Failure("Request aborted"));
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                Publish(ContentResponse.Failure("File not found", 404));
            }
            catch (Exception e)
            {
                Publish(ContentResponse.Failure("Cannot read file: " + e.Message));
            }
        }

        public async Task RunHttp(ContentRequestInfo request)
        {
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, request.Target);
                foreach (var (name, value) in request.Headers)
                {
                    // The request's collection refuses content headers such as Content-Type. The
                    // throw is caught below and ends the transfer as a failure before anything is
                    // sent.
                    if (!message.Headers.TryAddWithoutValidation(name, value)) throw new InvalidOperationException($"Header \"{name}\" cannot be sent on a GET.");
                }
                // Completes once the headers are in, so ReadAll streams the body and can apply the
                // limit and report progress as it arrives.
                using var answer = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
                var headers = Collect(answer.Headers, answer.Content.Headers);
                long? length = answer.Content.Headers.ContentLength;
                await using var body = await answer.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
                byte[] bytes = await ReadAll(body, length).ConfigureAwait(false);
                int code = (int)answer.StatusCode;
                // An error status still delivers its body, code and headers, with text such as
                // "HTTP/1.1 404 Not Found". TrimEnd drops the space left by a missing reason
                // phrase.
                string? error = answer.IsSuccessStatusCode ? null : $"HTTP/{answer.Version.ToString(2)} {code} {answer.ReasonPhrase}".TrimEnd();
                Publish(new ContentResponse(bytes, code, headers, error));
            }
            catch (OperationCanceledException)
            {
                Publish(ContentResponse.Failure("Request aborted"));
            }
            catch (Exception e)
            {
                Publish(ContentResponse.Failure(e is HttpRequestException { InnerException: { } inner } ? e.Message + " (" + inner.Message + ")" : e.Message));
            }
            finally
            {
                _cancel.Dispose();
            }
        }

        private async Task<byte[]> ReadAll(Stream source, long? length)
        {
            // An unannounced (null) length passes this test, so the loop also checks the bytes
            // received. The limit of 536,870,912 fits in an int, which keeps the capacity cast
            // below from overflowing.
            if (length > MaxResponseBytes) throw new InvalidDataException($"The answer is larger than {MaxResponseBytes} bytes.");
            using var buffer = length is > 0 ? new MemoryStream((int)length.Value) : new MemoryStream();
            byte[] chunk = new byte[ChunkSize];
            while (true)
            {
                int read = await source.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false);
                if (read == 0) break;
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxResponseBytes) throw new InvalidDataException($"The answer is larger than {MaxResponseBytes} bytes.");
                // For a length of 131,072, a first full chunk of 32,768 bytes gives 0.25. With a
                // null or zero length, progress stays 0 until Publish.
                if (length is > 0) SetProgress(Math.Min(1f, (float)buffer.Length / length.Value));
            }
            return buffer.ToArray();
        }

        private static Dictionary<string, string> Collect(HttpResponseHeaders main, HttpContentHeaders content)
        {
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in main.Concat(content)) headers[name] = string.Join(", ", values);
            return headers;
        }

        private void SetProgress(float value) => Volatile.Write(ref _progressBits, BitConverter.SingleToInt32Bits(value));

        private void Publish(ContentResponse response)
        {
            // Progress goes first: a poller that sees the response then also sees progress 1.
            SetProgress(1f);
            Volatile.Write(ref _response, response);
        }
    }
}
