/*
 * Feeds generated files to the GIF parser, the LZW decoder and the cache format, and checks rules
 * that hold for any input: a file is refused with a reason, or it decodes within bounds and its
 * cache record survives a round trip. ValidGif and the record generator build sound files from a
 * few small numbers and a seed, and Damaged breaks them. GeneratedInputs.Check runs each rule over
 * the samples and prints a failing one as hex.
 */
using CsCheck;
using Engine;
using Kovarin.Service.AssetService;

namespace Velquar.Tests.Content;

[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public class GifGeneratedTests
{
    // Textures are made for screens up to this size; larger ones (up to the parser's limits) are decoded only.
    private const int MaxTexturePixels = 64 * 64;

    /// <summary>
    /// The frame can be up to 2 pixels smaller or 3 larger than the screen on each axis, but at
    /// least 1: a width of 1 with a growth of -2 gives 1. Palette and pixels all come from the
    /// seed, so the same numbers rebuild the same file.
    /// </summary>
    private static readonly Gen<byte[]> ValidGif = Gen.Select(Gen.Int[1, 12], Gen.Int[1, 12], Gen.Int[-2, 3], Gen.Int[-2, 3], Gen.Int[1, 16], Gen.Int[1, 3], Gen.Int)
        .Select(p =>
        {
            var (width, height, growX, growY, colors, frames, seed) = p;
            int frameWidth = Math.Max(1, width + growX), frameHeight = Math.Max(1, height + growY);
            var random = new Random(seed);
            var palette = Enumerable.Range(0, colors).Select(_ => ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))).ToArray();
            // Next(colors + 1) can return colors itself, one past the last palette entry, so
            // indices without a given colour are tried too.
            byte[][] indices = Enumerable.Range(0, frames)
                .Select(_ => Enumerable.Range(0, frameWidth * frameHeight).Select(_ => (byte)random.Next(colors + 1)).ToArray()).ToArray();
            return GifTestEncoder.EncodeFrames(width, height, frameWidth, frameHeight, palette, indices);
        });

    /// <summary>
    /// Damaged files get four parts in six, because random bytes rarely get past the parser's first
    /// checks and sound files do not reach the error paths.
    /// </summary>
    private static readonly Gen<byte[]> AnyGif = Gen.Frequency(
        (1, Gen.Byte.Array[0, 200]),
        (1, ValidGif),
        (4, Damaged(ValidGif)));

    [Fact]
    public void Any_gif_is_refused_with_a_reason_or_decodes_to_frames_whose_cache_record_reads_back()
    {
        GeneratedInputs.Check(AnyGif, bytes =>
        {
            if (!GifParser.TryParse(bytes, out GifData? gif, out string error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            int screen = gif!.LogicalScreenWidth * gif.LogicalScreenHeight;
            var frames = new List<byte[]>();
            foreach (GifImageBlock block in gif.ImageBlocks)
            {
                byte[] indices;
                try
                {
                    indices = GifLzw.Decode(block, screen);
                }
                catch (InvalidDataException)
                {
                    // The parser can accept a file whose compressed pixels are broken, which shows
                    // only on decoding. InvalidDataException is the accepted refusal; any other
                    // exception fails the check.
                    return;
                }
                // The frame's own size may exceed the screen, so the decoder has to stop at the
                // limit it was given.
                Assert.True(indices.Length <= screen, $"{indices.Length} indices for a screen of {screen} pixels");
                frames.Add(indices);
                if (screen <= MaxTexturePixels)
                {
                    var texture = GifDecoder.CreateTexture2D(gif.LogicalScreenWidth, gif.LogicalScreenHeight, indices, gif.GlobalColorTable);
                    Assert.Equal(screen, texture.GetPixels32().Length);
                    // Straight into the texture, through the thread's reused index buffer: the same pixels.
                    Assert.Equal(texture.GetPixels32(), GifDecoder.CreateTexture2D(gif, block).GetPixels32());
                }
            }

            // What the decode keeps is a record its own cache reader takes back unchanged.
            var record = new UncompressedGIF { Width = gif.LogicalScreenWidth, Height = gif.LogicalScreenHeight, TextureBytes = [.. frames], ColorTable = gif.GlobalColorTable };
            record.BuildRGBATables();
            byte[] file = UncompressedGifFormat.Write(record);
            Assert.True(UncompressedGifFormat.TryRead(file, out UncompressedGIF? read, out string reason), reason);
            // Comparing the bytes of a second write covers the whole stored record without
            // comparing it field by field.
            Assert.Equal(file, UncompressedGifFormat.Write(read!));
        }, print: Hex);
    }

    [Fact]
    public void Any_cache_file_is_refused_with_a_reason_or_reads_a_record_that_writes_back_the_same_bytes()
    {
        // The ranges include no frames, empty frames and an empty colour table, so the format must
        // store and read back empty parts as well.
        var records = Gen.Select(Gen.Int[1, 8], Gen.Int[1, 8], Gen.Int[0, 3], Gen.Int[0, 6], Gen.Int).Select(p =>
        {
            var (width, height, frames, colors, seed) = p;
            var random = new Random(seed);
            var record = new UncompressedGIF
            {
                Width = width,
                Height = height,
                TextureBytes = Enumerable.Range(0, frames).Select(_ => Enumerable.Range(0, random.Next(width * height + 1)).Select(_ => (byte)random.Next(256)).ToArray()).ToArray(),
                ColorTable = Enumerable.Range(0, colors).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))).ToArray(),
            };
            record.BuildRGBATables();
            return UncompressedGifFormat.Write(record);
        });
        var files = Gen.Frequency((1, Gen.Byte.Array[0, 120]), (1, records), (4, Damaged(records)));
        GeneratedInputs.Check(files, bytes =>
        {
            if (!UncompressedGifFormat.TryRead(bytes, out UncompressedGIF? read, out string error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            // An accepted file must have exactly one written form: if the reader ignored stray
            // bytes, the rewritten file would differ.
            Assert.Equal(bytes, UncompressedGifFormat.Write(read!));
            try
            {
                read!.BuildColorTable();
            }
            catch (InvalidDataException)
            {
                // Channels of different lengths: the documented refusal.
            }
        }, print: Hex);
    }

    /// <summary>A file with bytes changed, removed or added, or cut short.</summary>
    private static Gen<byte[]> Damaged(Gen<byte[]> files) =>
        Gen.Select(files, Gen.Select(Gen.Int, Gen.Byte, Gen.Int[0, 3]).Array[1, 4]).Select(p =>
        {
            var bytes = p.Item1.ToList();
            foreach (var (where, value, kind) in p.Item2)
            {
                // The unsigned cast turns a negative number into a valid position: with 10 bytes,
                // -1 becomes 4294967295, and modulo 11 gives 3. Adding 1 to the count allows a
                // position just past the end and avoids dividing by zero once the list is empty.
                int at = (int)((uint)where % (uint)(bytes.Count + 1));
                // At the end position, kinds 0 and 1 have no byte to act on and fall to the
                // default, which then removes nothing. Kind 3 cuts the file off at the position.
                switch (kind)
                {
                    case 0 when at < bytes.Count: bytes[at] = value; break;
                    case 1 when at < bytes.Count: bytes.RemoveAt(at); break;
                    case 2: bytes.Insert(at, value); break;
                    default: bytes.RemoveRange(at, bytes.Count - at); break;
                }
            }
            return bytes.ToArray();
        });

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
