/*
 * Builds a complete OpenEXR file in memory and returns its bytes. WriteHalfRgba writes the pieces
 * in the order a reader meets them: magic and version, header attributes, a table of line offsets,
 * then one block per scanline. Attribute frames each header entry, while Box and Float produce
 * little-endian values for it. The offsets are computed before any line is written, so the table
 * and the block layout must change together.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Imaging;

/// <summary>
/// The smallest OpenEXR file that readers accept: one part, scanlines from the top, no compression, four half-float
/// channels stored in the format's alphabetical order (A, B, G, R).
/// </summary>
internal static class ExrWriter
{
    private const int HalfType = 1;
    /// <summary>
    /// Drives both the header's channel list and the order of the samples in each line, so the two
    /// cannot disagree.
    /// </summary>
    private static readonly string[] Channels = ["A", "B", "G", "R"];

    /// <param name="pixels">Rows from the bottom up, as textures keep them.</param>
    public static byte[] WriteHalfRgba(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write(0x01312F76); // magic 76 2F 31 01
        w.Write(2);          // version 2, single-part scanline, short names

        // An attribute's byte count precedes its value, so the list is built in its own stream
        // first to learn its length.
        using (var list = new MemoryStream())
        using (var lw = new BinaryWriter(list))
        {
            foreach (string name in Channels)
            {
                lw.Write(Encoding.ASCII.GetBytes(name));
                lw.Write((byte)0);
                lw.Write(HalfType);
                lw.Write(0);   // pLinear and three reserved bytes
                lw.Write(1);   // x sampling
                lw.Write(1);   // y sampling
            }
            // An empty name ends the channel list; the zero byte after the last attribute ends the
            // header the same way.
            lw.Write((byte)0);
            lw.Flush();
            Attribute(w, "channels", "chlist", list.ToArray());
        }
        Attribute(w, "compression", "compression", [0]);
        byte[] box = Box(width, height);
        Attribute(w, "dataWindow", "box2i", box);
        Attribute(w, "displayWindow", "box2i", box);
        Attribute(w, "lineOrder", "lineOrder", [0]);
        Attribute(w, "pixelAspectRatio", "float", Float(1f));
        Attribute(w, "screenWindowCenter", "v2f", [.. Float(0f), .. Float(0f)]);
        Attribute(w, "screenWindowWidth", "float", Float(1f));
        w.Write((byte)0);

        // Bytes of samples in one line: four channels of two bytes each, so a width of 2 gives 16.
        int lineBytes = width * Channels.Length * 2;
        long tableStart = stream.Position;
        // The table holds one 8-byte offset per line, counted from the start of the file. With
        // width 2, height 3 and the table at 300, the blocks start at 324, 348 and 372: 8 bytes of
        // line number and size, then 16 of samples.
        long firstLine = tableStart + 8L * height;
        for (int y = 0; y < height; y++) w.Write(firstLine + (long)y * (8 + lineBytes));
        for (int y = 0; y < height; y++)
        {
            w.Write(y);
            w.Write(lineBytes);
            int row = (height - 1 - y) * width;
            // Samples are planar within a line: all A values, then all B, G and R.
            foreach (string channel in Channels)
            {
                for (int x = 0; x < width; x++)
                {
                    var p = pixels[row + x];
                    // Any name without its own case falls through to red, so a new channel needs a
                    // case here.
                    byte value = channel switch { "A" => p.a, "B" => p.b, "G" => p.g, _ => p.r };
                    w.Write((Half)(value / 255f));
                }
            }
        }
        w.Flush();
        return stream.ToArray();
    }

    private static void Attribute(BinaryWriter w, string name, string type, byte[] value)
    {
        w.Write(Encoding.ASCII.GetBytes(name));
        w.Write((byte)0);
        w.Write(Encoding.ASCII.GetBytes(type));
        w.Write((byte)0);
        w.Write(value.Length);
        w.Write(value);
    }

    /// <summary>
    /// Corners as min x, min y, max x, max y. The maximum is inclusive, hence the minus one:
    /// 1280x720 ends at 1279, 719.
    /// </summary>
    private static byte[] Box(int width, int height)
    {
        byte[] box = new byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(0), 0);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(4), 0);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(8), width - 1);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(12), height - 1);
        return box;
    }

    private static byte[] Float(float value)
    {
        byte[] bytes = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        return bytes;
    }
}
