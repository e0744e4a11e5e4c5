using System.Text;

namespace Engine;

/// <summary>
/// A scripted answer of a <see cref="FakeContentBackend"/>. Frames are counted from the frame the request was sent
/// in: with <see cref="DelayFrames"/> 0 the request is done at once; otherwise it is done once that many frames
/// have begun, showing <see cref="ProgressSteps"/>[n] during the n-th frame after the start.
/// </summary>
public sealed class FakeResponse
{
    private byte[] _body = [];

    public byte[] Body
    {
        get => _body;
        set => _body = value ?? throw new ArgumentNullException(nameof(value));
    }

    public long ResponseCode { get; set; } = 200;

    /// <summary>Null for success; otherwise the request ends with this error text.</summary>
    public string? Error { get; set; }

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Frames until the answer is complete; <see cref="int.MaxValue"/> never completes.</summary>
    public int DelayFrames { get; set; }

    /// <summary>Progress shown while running, one value per frame since the start; the last value holds.</summary>
    public float[] ProgressSteps { get; set; } = [];

    public FakeResponse WithText(string text)
    {
        Body = Encoding.UTF8.GetBytes(text);
        return this;
    }

    public FakeResponse WithBytes(byte[] bytes)
    {
        Body = (byte[])bytes.Clone();
        return this;
    }

    public FakeResponse WithDelay(int frames, params float[] progressSteps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        DelayFrames = frames;
        ProgressSteps = progressSteps;
        return this;
    }

    public FakeResponse WithHeader(string name, string value)
    {
        Headers[name] = value;
        return this;
    }

    /// <summary>Fails with <paramref name="error"/>; an HTTP status may come with it.</summary>
    public FakeResponse Failing(string error, long responseCode = 0)
    {
        Error = error;
        ResponseCode = responseCode;
        return this;
    }

    /// <summary>Never completes (a stalled connection).</summary>
    public FakeResponse Stalled(params float[] progressSteps) => WithDelay(int.MaxValue, progressSteps);
}
