namespace Engine;

/// <summary>
/// A backend for tests: answers come from a script keyed by the location as given to the request, and time is
/// counted in frames of the engine clock. Locations without a script fail like a missing file, unless a
/// <see cref="Fallback"/> backend takes them.
/// </summary>
public sealed class FakeContentBackend : IContentBackend
{
    private readonly Dictionary<string, FakeResponse> _script = new(StringComparer.Ordinal);
    private readonly List<ContentRequestInfo> _started = new();

    /// <summary>Takes the locations that have no scripted answer (e.g. the system backend for real files).</summary>
    public IContentBackend? Fallback { get; set; }

    /// <summary>Every request started, in order.</summary>
    public IReadOnlyList<ContentRequestInfo> Started => _started;

    /// <summary>Scripts the answer for <paramref name="url"/> (as passed to the request) and returns it for configuring.</summary>
    public FakeResponse Respond(string url)
    {
        var response = new FakeResponse();
        _script[url] = response;
        return response;
    }

    public FakeResponse Respond(string url, string text) => Respond(url).WithText(text);

    public FakeResponse Respond(string url, byte[] bytes) => Respond(url).WithBytes(bytes);

    public FakeResponse Fail(string url, string error, long responseCode = 0) => Respond(url).Failing(error, responseCode);

    public void Forget(string url) => _script.Remove(url);

    public int StartedCount(string url) => _started.Count(r => r.Url == url);

    public IContentTransfer Start(ContentRequestInfo request)
    {
        _started.Add(request);
        if (_script.TryGetValue(request.Url, out var response)) return new Transfer(response, Time.FrameCount);
        if (Fallback is { } fallback) return fallback.Start(request);
        var missing = new FakeResponse().Failing(request.Location == ContentLocation.Http ? "HTTP/1.1 404 Not Found" : "File not found", 404);
        return new Transfer(missing, Time.FrameCount);
    }

    private sealed class Transfer(FakeResponse script, long startFrame) : IContentTransfer
    {
        // The answer is copied when the request starts, so a later change to the script does not reach it.
        private readonly ContentResponse _outcome = new(
            (byte[])script.Body.Clone(),
            script.ResponseCode,
            new Dictionary<string, string>(script.Headers, StringComparer.OrdinalIgnoreCase).AsReadOnly(),
            script.Error);
        private readonly int _delay = script.DelayFrames;
        private readonly float[] _steps = (float[])script.ProgressSteps.Clone();
        private bool _aborted;

        private long Elapsed => Time.FrameCount - startFrame;

        public float Progress
        {
            get
            {
                if (Response is not null) return 1f;
                if (_steps.Length == 0) return 0f;
                return _steps[(int)Math.Min(Elapsed, _steps.Length - 1)];
            }
        }

        public ContentResponse? Response
        {
            get
            {
                if (_aborted) return ContentResponse.Failure("Request aborted");
                return Elapsed >= _delay ? _outcome : null;
            }
        }

        public void Abort() => _aborted = true;
    }
}
