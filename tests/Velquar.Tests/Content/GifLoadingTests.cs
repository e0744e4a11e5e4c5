/*
 * Checks the loading of GIF animations as a whole and in pieces: LZW decoding, parsing, the
 * building of textures over frames, and the cache record kept under the GIF's name plus .kovarin.
 * Tests that load by path put bytes into the folders of an AssetTestRig, call GetGifTextures with
 * an Outcome as callback, and step the rig until that callback has run. GifTestEncoder supplies
 * the GIF input, so expected pixels follow from the palette indices handed to it. A StartWorker
 * that throws proves that a load decodes nothing.
 */
using Engine;
using Engine.Rendering;
using Kovarin.Service.AssetService;
using static Kovarin.Service.AssetService.AssetService;

namespace Velquar.Tests.Content;

public class GifLoadingTests
{
    private static readonly (byte, byte, byte)[] Palette = [(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255)];

    /// <summary>
    /// Calls tells a callback that has not run from one that delivered null textures with an error,
    /// so the waiting loops test Calls and not Textures.
    /// </summary>
    private sealed class Outcome
    {
        public Texture2D[]? Textures;
        public ErrorType Error;
        public string Message = "";
        public int Calls;

        public void Take(Texture2D[]? textures, ErrorType error, string message) => (Textures, Error, Message, Calls) = (textures, error, message, Calls + 1);
    }

    private static Color32 Of(int index) => new(Palette[index].Item1, Palette[index].Item2, Palette[index].Item3, 255);

    /// <summary>
    /// The work runs inside the StartWorker call itself, so decoding uses no threads and is
    /// finished when that call returns.
    /// </summary>
    private static AssetTestRig InlineRig() => new(configure: s => s.StartWorker = work => work());

    /// <summary>
    /// The formula keeps each index inside the four-entry Palette. Frame 0 starts 0 3 2 1 and frame
    /// 1 starts 1 0 3 2, so neighbouring frames differ and a swapped order shows.
    /// </summary>
    private static byte[][] Frames(int count, int pixels) =>
        Enumerable.Range(0, count).Select(f => Enumerable.Range(0, pixels).Select(i => (byte)((i * 7 + f) % 4)).ToArray()).ToArray();

    [Fact]
    public void An_asymmetric_frame_keeps_its_rows_top_to_bottom_and_each_row_left_to_right()
    {
        using var rig = InlineRig();
        // Rows from the top: 0 1 2 / 3 0 0.
        rig.PutInPackage("/anim.gif", GifTestEncoder.Encode(3, 2, Palette, [0, 1, 2, 3, 0, 0]));
        var outcome = new Outcome();

        rig.Service.GetGifTextures("/anim.gif", false, outcome.Take);
        rig.StepUntil(() => outcome.Calls > 0);

        Assert.Equal((ErrorType.None, ""), (outcome.Error, outcome.Message));
        var pixels = outcome.Textures!.Single().GetPixels32();
        // The engine's rows run from the bottom up.
        Assert.Equal([Of(3), Of(0), Of(0), Of(0), Of(1), Of(2)], pixels);
    }

    [Theory]
    [InlineData(2, 97, 61, 11)]
    [InlineData(8, 64, 64, 5)]
    public void The_lzw_decoder_gives_back_what_the_encoder_packed(int minCode, int width, int height, int seed)
    {
        var random = new Random(seed);
        int colors = 1 << minCode;
        // Runs and noise, so that long strings, the code just being defined and a full table all occur.
        var indices = new byte[width * height];
        // In each stretch of 50 the first 25 indices repeat one value and the rest are random: 0
        // to 24 give 0, 50 to 74 give 1. The fixed seed repeats the same noise on each run.
        for (int i = 0; i < indices.Length; i++) indices[i] = i % 50 < 25 ? (byte)(i / 50 % colors) : (byte)random.Next(colors);
        var block = new GifImageBlock { Width = (ushort)width, Height = (ushort)height, LzwMinimumCodeSize = (byte)minCode, Data = GifTestEncoder.Lzw(indices, minCode) };

        Assert.Equal(indices, GifLzw.Decode(block));
    }

    [Theory]
    [InlineData(4, 3)]
    // A frame larger than the logical screen: its cache file must still be one its reader takes.
    [InlineData(6, 5)]
    public void The_first_cached_load_decodes_and_writes_the_cache_and_the_next_one_reads_it_without_decoding(int frameWidth, int frameHeight)
    {
        using var rig = InlineRig();
        byte[][] frames = Frames(12, frameWidth * frameHeight);
        rig.PutInPackage("/fx/spin.gif", GifTestEncoder.EncodeFrames(4, 3, frameWidth, frameHeight, Palette, frames));
        var first = new Outcome();
        int startedWorkers = 0;
        // Set after the rig is made, this replaces the inline starter with one that also counts;
        // twelve frames must start twelve workers.
        rig.Service.StartWorker = work => { startedWorkers++; work(); };

        rig.Service.GetGifTextures("/fx/spin.gif", true, first.Take);
        rig.StepUntil(() => first.Calls > 0);

        Assert.Equal((12, ErrorType.None, 12), (first.Textures!.Length, first.Error, startedWorkers));
        Assert.True(File.Exists(rig.Persistent("/fx/spin.gif.kovarin")));

        rig.Service.StartWorker = _ => throw new InvalidOperationException("no decoding expected");
        var second = new Outcome();
        var downloading = new List<bool>();
        rig.Service.GetGifTextures("/fx/spin.gif", true, second.Take, downloading.Add);
        rig.StepUntil(() => second.Calls > 0);

        Assert.Equal((ErrorType.None, ""), (second.Error, second.Message));
        Assert.Equal([false], downloading);
        for (int f = 0; f < 12; f++) Assert.Equal(first.Textures[f].GetPixels32(), second.Textures![f].GetPixels32());
    }

    [Fact]
    public void Textures_from_a_cache_record_come_one_then_five_per_frame()
    {
        using var rig = InlineRig();
        var record = new UncompressedGIF { Width = 2, Height = 1, TextureBytes = Frames(12, 2), ColorTable = [Of(0), Of(1), Of(2), Of(3)] };
        Texture2D[]? textures = null;

        rig.Service.StartCoroutine(GifDecoder.GetGIFTextures(record, t => textures = t));
        // Starting the coroutine makes 1 texture and two steps add 5 each, 11 in all, so the
        // callback is still due; the third step makes the twelfth and delivers the array.
        rig.Host.StepFrames(2);
        Assert.Null(textures);
        rig.Host.Step();

        Assert.Equal(12, textures!.Length);
    }

    [Fact]
    public void A_decode_makes_one_texture_per_frame_after_all_workers_delivered()
    {
        // No StartWorker is set here, so the rig's own is used, and a frame time of 0 lets the
        // loop below step many times without frame time adding up.
        using var rig = new AssetTestRig(frameTime: 0f);
        var gif = GifTestEncoder.Encode(8, 8, Palette, Frames(3, 64));
        Assert.True(GifParser.TryParse(gif, out var data, out _));
        Texture2D[]? textures = null;
        UncompressedGIF? record = null;

        rig.Service.StartCoroutine(GifDecoder.Co_DecodeGIF(rig.Service, data!, (t, r) => (textures, record) = (t, r)));
        rig.StepUntil(() => textures is not null, 10_000_000);

        Assert.Equal(3, textures!.Length);
        Assert.Equal((8, 8, 3), (record!.Width, record.Height, record.TextureBytes.Length));
        Assert.Equal(Frames(3, 64)[2], record.TextureBytes[2]);
    }

    public static TheoryData<byte[], string> BrokenGifs()
    {
        byte[] good = GifTestEncoder.Encode(4, 4, Palette, Frames(1, 16));
        byte[] badCode = (byte[])good.Clone();
        // The first code of the image data: a code that is not yet defined.
        int data = good.Length - 1 - 1 - (good[^3] + 1);
        // The file ends in 6 bytes of LZW data, a 0 and the 0x3B trailer, and good[^3] is 5, so
        // data is Length - 8, the first LZW byte. With 0xFF there the first 3-bit code reads as 7,
        // while 0 to 3 are colours, 4 is clear, 5 is end and the first free code is 6.
        badCode[data] = 0xFF;
        // The second case cuts the file inside its image data, and the third stops one byte into
        // the colour table that follows the 13 bytes of header and screen descriptor, so both fail
        // in parsing. The last case has no frames: it parses, but there is nothing to decode.
        return new()
        {
            { "not a gif at all"u8.ToArray(), GifDecoder.ParseError },
            { good[..(good.Length - 6)], GifDecoder.ParseError },
            { [.. good[..13], 0x99], GifDecoder.ParseError },
            { badCode, GifDecoder.DecodeError },
            { GifTestEncoder.Encode(4, 4, Palette), GifDecoder.DecodeError },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenGifs))]
    public void A_broken_gif_is_reported_as_a_bad_gif_with_an_event_and_no_cache_file(byte[] bytes, string message)
    {
        using var rig = InlineRig();
        rig.PutInPackage("/bad.gif", bytes);
        var failures = new List<string>();
        rig.Service.Evt_FileLoad_Failed += (url, m) => failures.Add(url + " | " + m);
        var outcome = new Outcome();

        rig.Service.GetGifTextures("/bad.gif", true, outcome.Take);
        rig.StepUntil(() => outcome.Calls > 0);

        Assert.Equal((null, ErrorType.BadGIF, message), (outcome.Textures, outcome.Error, outcome.Message));
        // The failure must raise one event, whose address has JARPath in front and whose text
        // names the error type before the message.
        Assert.Equal([rig.Service.JARPath + "/bad.gif | BadGIF " + message], failures);
        Assert.False(File.Exists(rig.Persistent("/bad.gif.kovarin")));
    }

    [Fact]
    public void A_cache_record_round_trips_and_every_truncation_or_padding_of_it_is_refused()
    {
        var gif = new UncompressedGIF { Width = 3, Height = 2, TextureBytes = [[0, 1, 2, 3, 0, 1], [3, 3]], ColorTable = [Of(0), Of(1), new Color32(1, 2, 3, 4)] };
        // BuildRGBATables splits ColorTable into channel arrays and so comes before Write;
        // BuildColorTable joins them again after TryRead.
        gif.BuildRGBATables();
        byte[] bytes = UncompressedGifFormat.Write(gif);

        Assert.True(UncompressedGifFormat.TryRead(bytes, out var read, out _));
        read!.BuildColorTable();
        Assert.Equal((3, 2), (read.Width, read.Height));
        Assert.Equal(gif.TextureBytes, read.TextureBytes);
        Assert.Equal(gif.ColorTable, read.ColorTable);

        for (int length = 0; length < bytes.Length; length++)
            Assert.False(UncompressedGifFormat.TryRead(bytes[..length], out _, out _), $"accepted {length} of {bytes.Length} bytes");
        Assert.False(UncompressedGifFormat.TryRead([.. bytes, 0], out _, out _));

        // A frame count far beyond what the bytes hold is refused before anything is allocated for it.
        byte[] huge = (byte[])bytes.Clone();
        // The frame count is the 32-bit integer at byte 16 of a record.
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, 16);
        Assert.False(UncompressedGifFormat.TryRead(huge, out _, out string error));
        Assert.Contains("frame count", error);
    }

    [Fact]
    public void Channels_of_different_lengths_are_refused()
    {
        var gif = new UncompressedGIF { _r = [1, 2], _g = [1, 2], _b = [1], _a = [1, 2] };
        Assert.Equal("UncompressedGif::BuildColorTable : bad RGBA Size", Assert.Throws<InvalidDataException>(gif.BuildColorTable).Message);
    }

    [Fact]
    public void A_damaged_cache_file_is_replaced_by_decoding_the_gif_again()
    {
        using var rig = InlineRig();
        rig.PutInPackage("/a.gif", GifTestEncoder.Encode(2, 2, Palette, [1, 2, 3, 0]));
        // These nine bytes begin like a cache record but end before the frame count at byte 16, so
        // reading them fails and the load must fall back to the GIF in the package.
        rig.PutInPersistentData("/a.gif.kovarin", [(byte)'K', (byte)'G', (byte)'I', (byte)'F', 1, 0, 0, 0, 2]);
        var outcome = new Outcome();

        rig.Service.GetGifTextures("/a.gif", true, outcome.Take);
        rig.StepUntil(() => outcome.Calls > 0);

        Assert.Equal((ErrorType.None, 1), (outcome.Error, outcome.Textures!.Length));
        Assert.True(UncompressedGifFormat.TryRead(File.ReadAllBytes(rig.Persistent("/a.gif.kovarin")), out _, out _));
    }

    [Fact]
    public void A_packaged_cache_file_is_used_without_decoding_or_writing()
    {
        using var rig = new AssetTestRig(configure: s => s.StartWorker = _ => throw new InvalidOperationException("no decoding expected"));
        var gif = new UncompressedGIF { Width = 2, Height = 1, TextureBytes = [[1, 0]], ColorTable = [Of(0), Of(1)] };
        gif.BuildRGBATables();
        rig.PutInPackage("/p.gif.kovarin", UncompressedGifFormat.Write(gif));
        var outcome = new Outcome();

        rig.Service.GetGifTextures("/p.gif", true, outcome.Take);
        rig.StepUntil(() => outcome.Calls > 0);

        Assert.Equal([Of(1), Of(0)], outcome.Textures!.Single().GetPixels32());
        Assert.False(File.Exists(rig.Persistent("/p.gif.kovarin")));
    }

    [Fact]
    public void Missing_indices_and_indices_outside_the_table_stay_transparent()
    {
        using var rig = InlineRig();
        // Seen from the top, the rows are 1 9 and then 0 with a missing index. The 9 has no colour
        // and the fourth pixel no index, so both stay default, and the bottom row comes first in
        // the result.
        var texture = GifDecoder.CreateTexture2D(2, 2, [1, 9, 0], [Of(0), Of(1)]);

        Assert.Equal([Of(0), default, Of(1), default], texture.GetPixels32());
    }
}
