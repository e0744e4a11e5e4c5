/*
 * Turns the bytes of a TrueType font into a table of advance widths indexed by character, so that
 * measuring is one array read and a scale. The constructor does all the parsing: it finds the
 * tables, reads the scale and line metrics, fills the whole array with glyph 0's advance, then
 * overwrites the characters the character map covers. TryLoad turns read and format failures into
 * null, while FromBytes lets them reach the caller. Nothing changes after construction, and the
 * font bytes are not kept.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Advance widths and line metrics read from a TrueType file (its head, hhea, hmtx and cmap format-4 tables),
/// for the Basic Multilingual Plane. No kerning. Characters the font lacks take the missing glyph's advance.
/// </summary>
public sealed class TrueTypeFontMetrics : IFontMetrics
{
    /// <summary>
    /// Raw font units; one entry for each possible char value, so GetAdvance can index without a
    /// range check.
    /// </summary>
    private readonly ushort[] _advanceUnits = new ushort[0x10000];
    private readonly float _unitsPerEm;
    private readonly float _ascent;
    private readonly float _lineHeight;

    private TrueTypeFontMetrics(byte[] data)
    {
        ReadOnlySpan<byte> font = data;
        int head = FindTable(font, "head");
        int hhea = FindTable(font, "hhea");
        int hmtx = FindTable(font, "hmtx");
        int cmap = FindTable(font, "cmap");
        _unitsPerEm = U16(font, head + 18);
        if (_unitsPerEm <= 0f) throw new InvalidDataException("The font has no units per em.");
        // These three are signed in the file. The descender is normally negative, so subtracting
        // it adds height: 1900, -500 and 0 at 2048 units per em give 2400 / 2048, about 1.17 em.
        short ascender = (short)U16(font, hhea + 4);
        short descender = (short)U16(font, hhea + 6);
        short lineGap = (short)U16(font, hhea + 8);
        int metricCount = U16(font, hhea + 34);
        // A count of zero would make Advance look up entry -1, before the start of the table.
        if (metricCount == 0) throw new InvalidDataException("The font has no horizontal metrics.");
        _ascent = ascender / _unitsPerEm;
        _lineHeight = (ascender - descender + lineGap) / _unitsPerEm;

        // Has to run before the segment loop, which writes only the characters that segments
        // cover.
        Array.Fill(_advanceUnits, Advance(font, hmtx, metricCount, 0));
        int subtable = FindUnicodeFormat4(font, cmap);
        int segCount = U16(font, subtable + 6) / 2;
        int ends = subtable + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        int starts = ends + 2 * segCount + 2;
        int deltas = starts + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(font, ends + 2 * s);
            int start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(font, rangeOffsetAt);
            for (int c = start; c <= end && c <= 0xFFFF; c++)
            {
                int glyph;
                // The mask makes the unsigned delta act as a signed one: character 65 with delta
                // 65507 gives 65572, which wraps to glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry, not from the table's
                    // start: entry at 1000, offset 20, third character of the segment gives 1024.
                    int at = rangeOffsetAt + rangeOffset + 2 * (c - start);
                    if (at + 2 > font.Length) continue;
                    glyph = U16(font, at);
                    // Glyph 0 means missing, so the delta must not turn it into a real glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                _advanceUnits[c] = Advance(font, hmtx, metricCount, glyph);
            }
        }
    }

    /// <summary>Reads a font file; null (and a warning) when it is missing or unreadable.</summary>
    public static TrueTypeFontMetrics? TryLoad(string path)
    {
        try
        {
            // A missing file gives null without a warning; only the exceptions caught below are
            // logged.
            return File.Exists(path) ? new TrueTypeFontMetrics(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font metrics could not be read from {path}: {e.Message}");
            return null;
        }
    }

    public static TrueTypeFontMetrics FromBytes(byte[] data) => new(data);

    public float GetAdvance(char c, float fontSize) => c == '\n' ? 0f : _advanceUnits[c] / _unitsPerEm * fontSize;

    public float GetLineHeight(float fontSize) => _lineHeight * fontSize;

    public float GetAscent(float fontSize) => _ascent * fontSize;

    // Glyphs past the last full metric share its advance.
    private static ushort Advance(ReadOnlySpan<byte> font, int hmtx, int metricCount, int glyph) =>
        U16(font, hmtx + 4 * Math.Min(glyph, metricCount - 1));

    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(offset, 2));

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int count = U16(font, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(record + 8, 4));
            }
        }
        throw new InvalidDataException($"The font has no {tag} table.");
    }

    private static int FindUnicodeFormat4(ReadOnlySpan<byte> font, int cmap)
    {
        int count = U16(font, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Subtable offsets are relative to the cmap table, unlike the file-based offsets
            // FindTable returns.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(record + 4, 4));
            bool unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (unicode && U16(font, offset) == 4) return offset;
        }
        throw new InvalidDataException("The font has no Unicode character map of format 4.");
    }
}
