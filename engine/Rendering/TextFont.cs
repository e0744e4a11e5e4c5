using System.Buffers.Binary;
using Raylib_cs;

namespace Engine.Rendering;

using Color = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// The font text is drawn with: DejaVu Sans (Latin-1, so accented Spanish renders) from
/// <see cref="UI.FontMetrics.DefaultFontPath"/>, or Raylib's built-in font when that file is missing. Loaded on first
/// use, which must be after the window is open.
/// </summary>
internal static class TextFont
{
    private const int BaseSize = 64;

    private static Font _font;
    private static bool _loaded;
    private static bool _owned;
    private static float _sizePerEm = 1f;

    public static Font Get()
    {
        if (_loaded) return _font;
        _loaded = true;
        _sizePerEm = 1f;
        string path = UI.FontMetrics.DefaultFontPath;
        if (File.Exists(path))
        {
            int[] codepoints = LatinCodepoints();
            _font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(_font))
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _owned = true;
                _sizePerEm = ReadSizePerEm(path);
                return _font;
            }
            Debug.LogWarning("Could not load " + path + "; using the built-in font.");
        }
        else
        {
            Debug.LogWarning(path + " is missing; using the built-in font, which has no accented letters.");
        }
        _font = Raylib.GetFontDefault();
        return _font;
    }

    /// <summary>
    /// The Raylib draw size that gives an em of one pixel. Raylib sizes a TrueType font by its ascender-to-descender
    /// height, while layout measures in ems, so a text of em size s is drawn at s times this (about 1.164 for DejaVu).
    /// </summary>
    public static float SizePerEm
    {
        get
        {
            Get();
            return _sizePerEm;
        }
    }

    /// <summary>Frees the loaded font; call before the window closes.</summary>
    public static void Unload()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _font = default;
        _loaded = false;
        _owned = false;
        _sizePerEm = 1f;
    }

    /// <summary>Printable ASCII, Latin-1 (accented vowels, ñ, ü, ¿, ¡) and the dashes, quotes, bullet and ellipsis of General Punctuation.</summary>
    internal static int[] LatinCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        for (int c = 0x2013; c <= 0x2026; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>(ascender - descender) / units per em from the head and hhea tables; 1 when they cannot be read.</summary>
    internal static float ReadSizePerEm(string path)
    {
        try
        {
            ReadOnlySpan<byte> font = File.ReadAllBytes(path);
            int head = FindTable(font, "head"u8);
            int hhea = FindTable(font, "hhea"u8);
            if (head < 0 || hhea < 0) return 1f;
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(head + 18, 2));
            int ascender = BinaryPrimitives.ReadInt16BigEndian(font.Slice(hhea + 4, 2));
            int descender = BinaryPrimitives.ReadInt16BigEndian(font.Slice(hhea + 6, 2));
            if (unitsPerEm <= 0 || ascender - descender <= 0) return 1f;
            return (ascender - descender) / (float)unitsPerEm;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Debug.LogWarning("Font header could not be read from " + path + ": " + e.Message);
            return 1f;
        }
    }

    private static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(4, 2));
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            if (font.Slice(record, 4).SequenceEqual(tag)) return (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(record + 8, 4));
        }
        return -1;
    }
}
