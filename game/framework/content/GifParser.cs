/*
 * Turns untrusted-length GIF bytes into a GifData that GifDecoder later decodes, without touching
 * the LZW codes themselves. TryParse walks the data once from front to back through a private
 * Reader, whose Position is the only parsing state. Reader's plain reads and Skip do not check
 * bounds in advance, so TryParse calls Has or a Try method before them. The first violation ends
 * the parse with a short reason and a null result, so a caller gets either the whole GIF or
 * nothing.
 */
using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>
/// The GIF87a/GIF89a block parser: header, logical screen, global colour table and image blocks. Extensions are
/// skipped; local colour tables are stepped over. Every read is checked against the data's length.
/// </summary>
public static class GifParser
{
    private const byte ExtensionIntroducer = 0x21;
    private const byte ImageSeparator = 0x2C;
    private const byte Trailer = 0x3B;

    public static bool TryParse(byte[]? bytes, out GifData? gif, out string error)
    {
        gif = null;
        // 13 bytes cover the 6-byte signature and the 7-byte logical screen descriptor, which lets
        // the reads down to Skip(2) go without further checks.
        if (bytes is null || bytes.Length < 13)
        {
            error = "too short for a GIF";
            return false;
        }
        var reader = new Reader(bytes);
        string signature = System.Text.Encoding.ASCII.GetString(bytes, 0, 6);
        if (signature is not ("GIF87a" or "GIF89a"))
        {
            error = "no GIF signature";
            return false;
        }
        reader.Skip(6);
        ushort width = reader.U16();
        ushort height = reader.U16();
        byte packed = reader.U8();
        reader.Skip(2);
        if (width == 0 || height == 0 || width * height > GifLimits.MaxFramePixels)
        {
            error = $"unusable logical screen {width}x{height}";
            return false;
        }
        bool hasGlobalTable = (packed & 0x80) != 0;
        Color32[] table = [];
        if (hasGlobalTable)
        {
            // The low three bits give 2 to 256 entries of three bytes each: a packed byte of 0xF7
            // means 2 << 7 = 256 entries, 768 bytes.
            int entries = 2 << (packed & 0x07);
            if (!reader.Has(entries * 3))
            {
                error = "the colour table runs past the data";
                return false;
            }
            table = new Color32[entries];
            for (int i = 0; i < entries; i++) table[i] = new Color32(reader.U8(), reader.U8(), reader.U8(), 255);
        }

        var blocks = new List<GifImageBlock>();
        long totalPixels = 0;
        // Data that ends between blocks without a trailer is accepted with the images read so far.
        while (reader.Has(1))
        {
            byte introducer = reader.U8();
            if (introducer == Trailer) break;
            if (introducer == ExtensionIntroducer)
            {
                // The label byte is checked here because TrySkipSubBlocks steps over it unchecked.
                if (!reader.Has(1) || !reader.TrySkipSubBlocks())
                {
                    error = "an extension runs past the data";
                    return false;
                }
                continue;
            }
            if (introducer != ImageSeparator)
            {
                error = $"unknown block 0x{introducer:X2} at byte {reader.Position - 1}";
                return false;
            }
            // The descriptor takes nine bytes; the tenth is the least that must follow it.
            if (!reader.Has(10))
            {
                error = "an image descriptor runs past the data";
                return false;
            }
            ushort left = reader.U16(), top = reader.U16(), w = reader.U16(), h = reader.U16();
            byte imagePacked = reader.U8();
            if ((imagePacked & 0x80) != 0 && !reader.TrySkip(3 * (2 << (imagePacked & 0x07))))
            {
                error = "a local colour table runs past the data";
                return false;
            }
            // Checked again, since a local colour table may have used up the tenth byte.
            if (!reader.Has(1))
            {
                error = "an image has no data";
                return false;
            }
            byte minCodeSize = reader.U8();
            if (!reader.TryReadSubBlocks(out byte[] data))
            {
                error = "image data runs past the data";
                return false;
            }
            // Each frame becomes a texture of the logical screen's size however small its image
            // is, so the larger area counts. On a 1000x1000 screen, 10x10 images count 1,000,000
            // each, and the 68th exceeds the limit of 67,108,864.
            totalPixels += Math.Max((long)w * h, (long)width * height);
            if ((long)w * h > GifLimits.MaxFramePixels || blocks.Count >= GifLimits.MaxFrames || totalPixels > GifLimits.MaxTotalPixels)
            {
                error = "the GIF is too large";
                return false;
            }
            blocks.Add(new GifImageBlock
            {
                Left = left,
                Top = top,
                Width = w,
                Height = h,
                Interlaced = (imagePacked & 0x40) != 0,
                LzwMinimumCodeSize = minCodeSize,
                Data = data,
            });
        }
        // A GIF without images also succeeds here; Co_DecodeGIF then reports it as a failure.
        gif = new GifData
        {
            LogicalScreenWidth = width,
            LogicalScreenHeight = height,
            GlobalColorTableFlag = hasGlobalTable,
            GlobalColorTable = table,
            ImageBlocks = blocks,
        };
        error = string.Empty;
        return true;
    }

    private sealed class Reader(byte[] bytes)
    {
        public int Position { get; private set; }

        /// <summary>
        /// Comparing with the bytes left, rather than adding count to Position, cannot overflow.
        /// </summary>
        public bool Has(int count) => count >= 0 && bytes.Length - Position >= count;

        public byte U8() => bytes[Position++];

        public ushort U16()
        {
            // Low byte first: 0x40 0x01 reads as 320.
            ushort value = (ushort)(bytes[Position] | bytes[Position + 1] << 8);
            Position += 2;
            return value;
        }

        public void Skip(int count) => Position += count;

        public bool TrySkip(int count)
        {
            if (!Has(count)) return false;
            Position += count;
            return true;
        }

        /// <summary>Steps over the label byte and the sub-blocks of an extension.</summary>
        public bool TrySkipSubBlocks()
        {
            Position++;
            while (true)
            {
                if (!Has(1)) return false;
                int size = U8();
                if (size == 0) return true;
                if (!TrySkip(size)) return false;
            }
        }

        public bool TryReadSubBlocks(out byte[] data)
        {
            data = [];
            int start = Position;
            int total = 0;
            // Measure first so the data is copied once.
            while (true)
            {
                if (!Has(1)) return false;
                int size = U8();
                if (size == 0) break;
                if (!TrySkip(size)) return false;
                total += size;
            }
            data = new byte[total];
            int at = 0;
            // The second pass needs no bounds checks because the first walked the same chain up to
            // its zero size. The bytes 02 AA BB 01 CC 00 give a total of 3 and the data AA BB CC.
            for (int p = start; ;)
            {
                int size = bytes[p++];
                if (size == 0) break;
                Array.Copy(bytes, p, data, at, size);
                at += size;
                p += size;
            }
            return true;
        }
    }
}
