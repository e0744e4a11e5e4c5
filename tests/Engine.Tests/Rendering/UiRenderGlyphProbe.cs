using Engine.Rendering;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>While the window is open, notes which characters the text font has a glyph of its own for.</summary>
internal sealed class UiRenderGlyphProbe : Behaviour
{
    public string Characters { get; set; } = string.Empty;

    public List<char> Missing { get; } = new();

    public bool Ran { get; private set; }

    protected internal override void Update()
    {
        if (Ran) return;
        Ran = true;
        Font font = TextFont.Get();
        foreach (char c in Characters)
        {
            if (Raylib.GetGlyphInfo(font, c).Value != c) Missing.Add(c);
        }
    }
}
