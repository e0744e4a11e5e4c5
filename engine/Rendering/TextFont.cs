using Raylib_cs;

namespace Engine.Rendering;

using Color = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// The font text is drawn with: DejaVu Sans (Latin-1, so accented Spanish renders), or Raylib's built-in
/// font when DejaVu is not installed. Loaded on first use, which must be after the window is open.
/// </summary>
internal static class TextFont
{
    public const string DejaVuSansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int BaseSize = 64;

    private static Font _font;
    private static bool _loaded;
    private static bool _owned;

    public static Font Get()
    {
        if (_loaded) return _font;
        _loaded = true;
        if (File.Exists(DejaVuSansPath))
        {
            int[] codepoints = LatinCodepoints();
            _font = Raylib.LoadFontEx(DejaVuSansPath, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(_font))
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _owned = true;
                return _font;
            }
            Debug.LogWarning("Could not load " + DejaVuSansPath + "; using the built-in font.");
        }
        else
        {
            Debug.LogWarning(DejaVuSansPath + " is missing (package fonts-dejavu-core); using the built-in font.");
        }
        _font = Raylib.GetFontDefault();
        return _font;
    }

    /// <summary>Frees the loaded font; call before the window closes.</summary>
    public static void Unload()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _font = default;
        _loaded = false;
        _owned = false;
    }

    private static int[] LatinCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        return list.ToArray();
    }
}
