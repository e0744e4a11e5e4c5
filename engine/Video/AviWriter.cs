/*
 * Builds the whole file in memory from front to back: headers, then the frames, then an index that
 * points back at them. Sizes not known in advance are written as zero by Placeholder and filled in
 * by Patch once the chunk's content is complete, inner chunks before the ones around them. The
 * numbers go out little-endian, and the u8 literals as bare four-byte tags without a length before
 * them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Video;

/// <summary>Writes JPEG frames as a Motion-JPEG AVI file (one video stream, with an index) that common players open.</summary>
public static class AviWriter
{
    public static byte[] Write(int width, int height, int framesPerSecond, IReadOnlyList<byte[]> jpegFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        using var output = new MemoryStream();
        var w = new BinaryWriter(output, Encoding.ASCII);
        // Max throws on an empty list, hence the zero. A file without frames is still written,
        // though AviReader refuses it.
        int largest = jpegFrames.Count == 0 ? 0 : jpegFrames.Max(f => f.Length);

        w.Write("RIFF"u8);
        long riffSize = Placeholder(w);
        w.Write("AVI "u8);

        w.Write("LIST"u8);
        long hdrlSize = Placeholder(w);
        w.Write("hdrl"u8);
        w.Write("avih"u8);
        w.Write(56);
        // Whole microseconds, so 30 frames a second become 33333; the stream header below holds
        // the rate itself, as framesPerSecond over 1.
        w.Write(1_000_000 / framesPerSecond);
        w.Write(largest * framesPerSecond);
        w.Write(0);
        w.Write(0x10); // has an index
        w.Write(jpegFrames.Count);
        w.Write(0);
        w.Write(1);
        w.Write(largest);
        w.Write(width);
        w.Write(height);
        for (int i = 0; i < 4; i++) w.Write(0);

        w.Write("LIST"u8);
        long strlSize = Placeholder(w);
        w.Write("strl"u8);
        w.Write("strh"u8);
        w.Write(56);
        w.Write("vids"u8);
        w.Write("MJPG"u8);
        w.Write(0);
        w.Write((short)0);
        w.Write((short)0);
        w.Write(0);
        w.Write(1);
        w.Write(framesPerSecond);
        w.Write(0);
        w.Write(jpegFrames.Count);
        w.Write(largest);
        w.Write(-1);
        w.Write(0);
        w.Write((short)0);
        w.Write((short)0);
        w.Write((short)width);
        w.Write((short)height);
        w.Write("strf"u8);
        w.Write(40);
        w.Write(40);
        w.Write(width);
        w.Write(height);
        w.Write((short)1);
        w.Write((short)24);
        w.Write("MJPG"u8);
        w.Write(width * height * 3);
        for (int i = 0; i < 4; i++) w.Write(0);
        Patch(w, strlSize);
        Patch(w, hdrlSize);

        w.Write("LIST"u8);
        long moviSize = Placeholder(w);
        // Index offsets count from the "movi" tag, so the first frame's is 4. If that frame has 5
        // bytes, its 8-byte header, data and pad byte put the second at 18.
        long moviStart = output.Position;
        w.Write("movi"u8);
        var offsets = new List<(int Offset, int Length)>();
        foreach (byte[] frame in jpegFrames)
        {
            offsets.Add(((int)(output.Position - moviStart), frame.Length));
            w.Write("00dc"u8);
            w.Write(frame.Length);
            w.Write(frame);
            // Keeps the next chunk on an even offset. The pad byte is left out of the frame's
            // length but counts in the list's size.
            if ((frame.Length & 1) == 1) w.Write((byte)0);
        }
        Patch(w, moviSize);

        w.Write("idx1"u8);
        w.Write(offsets.Count * 16);
        foreach (var (offset, length) in offsets)
        {
            w.Write("00dc"u8);
            w.Write(0x10); // key frame
            w.Write(offset);
            w.Write(length);
        }
        Patch(w, riffSize);
        w.Flush();
        return output.ToArray();
    }

    private static long Placeholder(BinaryWriter w)
    {
        long at = w.BaseStream.Position;
        w.Write(0);
        return at;
    }

    /// <summary>Writes the size of the chunk whose size field is at <paramref name="at"/>, up to the current end.</summary>
    private static void Patch(BinaryWriter w, long at)
    {
        long end = w.BaseStream.Position;
        Span<byte> size = stackalloc byte[4];
        // The size leaves out its own four bytes: a field at 4 in a file of 100 bytes gets 92.
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)(end - at - 4));
        w.BaseStream.Position = at;
        w.Write(size);
        w.BaseStream.Position = end;
    }
}
