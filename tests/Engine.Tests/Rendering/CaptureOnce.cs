using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Asks for one screen capture in its first update.</summary>
internal sealed class CaptureOnce : Behaviour
{
    public string Path { get; set; } = "";

    protected internal override void Update()
    {
        if (Path.Length == 0) return;
        ScreenCapture.CaptureScreenshot(Path);
        Path = "";
    }
}
