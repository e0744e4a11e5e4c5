namespace Engine;

/// <summary>Where there is no window (headless, tests): keeps what was copied.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = new();

    public string? Last => Copied.Count > 0 ? Copied[^1] : null;

    public void SetText(string text) => Copied.Add(text);
}
