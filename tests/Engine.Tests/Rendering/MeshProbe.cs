/*
 * Fills Read from Points in the post-render hook, so Source and Points must be set before the
 * render that is to be read.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>After its camera renders, reads named pixels of a render texture once.</summary>
internal sealed class MeshProbe : Behaviour, IRenderHooks
{
    public RenderTexture? Source { get; set; }

    public Dictionary<string, (int X, int Y)> Points { get; } = new();

    public Dictionary<string, Color> Read { get; } = new();

    public void OnPreRender()
    {
    }

    public void OnPostRender()
    {
        // Read doubles as the done flag: once it holds a colour, later renders change nothing.
        if (Read.Count > 0 || Source is null) return;
        RenderTexture.PushActive(Source);
        foreach (var (name, (x, y)) in Points) Read[name] = Graphics.ReadPixel(x, y);
        RenderTexture.PopActive();
    }
}
