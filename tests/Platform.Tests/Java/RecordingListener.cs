using Platform.Java;

namespace Platform.Tests.Java;

/// <summary>A proxy for a test Java interface that keeps what it was called with.</summary>
public sealed class RecordingListener() : AndroidJavaProxy("org.velquar.test.Listener")
{
    public List<string> Texts { get; } = [];

    public List<byte[]> Buffers { get; } = [];

    public void OnText(string text, AndroidJavaObject data)
    {
        Texts.Add(text);
        Buffers.Add(data.Get<byte[]>("Buffer"));
    }
}
