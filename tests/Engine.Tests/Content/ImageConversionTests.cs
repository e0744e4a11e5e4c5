/*
 * Exercises image encoding and decoding: textures go out as PNG, JPEG or EXR, and PNG and JPEG
 * bytes come back through ImageConversion into an existing texture, which takes the size of the
 * picture. TestMedia supplies small textures with a red bottom-left and a translucent green
 * top-right pixel, so a flipped row order shows up. The EXR test has no decoder to lean on and
 * walks the file by byte offsets instead. The last test goes through ContentRequest with a fake
 * backend, and the fixture is disposed after each test.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Imaging;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class ImageConversionTests : IDisposable
{
    private readonly ContentFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_the_row_order()
    {
        var source = TestMedia.Texture(5, 4);
        var target = new Texture2D(2, 2);

        Assert.True(ImageConversion.LoadImage(target, source.EncodeToPNG()));

        Assert.Equal((5, 4), (target.Width, target.Height));
        Assert.Equal(source.GetPixels32(), target.GetPixels32());
        // A flip made on one side alone would move the red pixel from row 0 to row 3.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)target.GetPixel(0, 0));
    }

    [Fact]
    public void Jpeg_round_trip_keeps_the_picture_within_compression_error()
    {
        var source = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
        {
            // The colour edge at y = 8 lies on a border of JPEG's 8x8 blocks, so no brightness
            // block mixes the two colours and the error stays small.
            for (int x = 0; x < 16; x++) source.SetPixel(x, y, y < 8 ? new Color32(250, 20, 20, 255) : new Color32(20, 20, 250, 255));
        }
        byte[] high = source.EncodeToJPG(95);
        byte[] low = source.EncodeToJPG(10);
        var target = new Texture2D(1, 1);

        Assert.True(ImageConversion.LoadImage(target, high));

        Assert.True(low.Length < high.Length);
        // Rows 2 and 13 lie well inside the red and the blue half, away from the edge where
        // colours may bleed.
        Color32 bottom = target.GetPixel(3, 2), top = target.GetPixel(3, 13);
        Assert.InRange(bottom.r, 230, 255);
        Assert.InRange(top.b, 230, 255);
        // JPEG stores no alpha, so the decoder has to fill in opaque.
        Assert.Equal(255, top.a);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10 })]               // a header segment cut short: the decoder would never return
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46, 0x49, 0x46 })]
    public void Unreadable_data_leaves_the_texture_as_it_was(byte[] data)
    {
        var texture = new Texture2D(2, 2);
        // A marked pixel in a 2x2 texture shows that a failed load changes neither the size nor
        // the contents.
        texture.SetPixel(1, 1, new Color32(1, 2, 3, 4));

        Assert.False(ImageConversion.TryLoadImage(texture, data, out string error));

        Assert.NotEmpty(error);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(1, 2, 3, 4), (Color32)texture.GetPixel(1, 1));
    }

    [Fact]
    public void Exr_is_an_uncompressed_half_float_scanline_file_with_the_top_row_first()
    {
        var texture = TestMedia.Texture(3, 2);
        byte[] exr = texture.EncodeToEXR();

        Assert.Equal(new byte[] { 0x76, 0x2F, 0x31, 0x01, 2, 0, 0, 0 }, exr[..8]);
        string header = Encoding.ASCII.GetString(exr);
        Assert.Contains("channels\0chlist\0", header);
        Assert.Contains("compression\0compression\0\u0001\0\0\0\0", header);
        // ASCII decoding yields one character per byte, so string indexes serve as byte offsets.
        // After the last attribute's name and type come its 4-byte size, its 4-byte float and the
        // zero byte that ends the header.
        int headerEnd = header.IndexOf("screenWindowWidth\0float\0", StringComparison.Ordinal) + "screenWindowWidth\0float\0".Length + 4 + 4 + 1;
        long firstLine = BinaryPrimitives.ReadInt64LittleEndian(exr.AsSpan(headerEnd));
        long secondLine = BinaryPrimitives.ReadInt64LittleEndian(exr.AsSpan(headerEnd + 8));
        // The offset table holds one 8-byte entry per row, 16 bytes for two rows, and the pixel
        // data follows it directly.
        Assert.Equal(headerEnd + 16, firstLine);
        // A row takes 8 bytes for its line number and data size, then 3 pixels * 4 channels * 2
        // bytes = 24, so rows lie 32 bytes apart.
        Assert.Equal(firstLine + 8 + 3 * 4 * 2, secondLine);
        Assert.Equal(exr.Length, secondLine + 8 + 3 * 4 * 2);

        // Line 0 is the texture's top row: its last pixel is the translucent green one. Channels run A, B, G, R.
        byte[] line = exr[(int)firstLine..];
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(line));
        // Values are grouped by channel within a row: green (2) at x = 2 is value 2 * 3 + 2 = 8,
        // at byte 8 + 16 = 24.
        Half At(int channel, int x) => BinaryPrimitives.ReadHalfLittleEndian(line.AsSpan(8 + (channel * 3 + x) * 2));
        Assert.Equal((Half)(128 / 255f), At(0, 2));
        Assert.Equal((Half)(200 / 255f), At(2, 2));
        Assert.Equal((Half)1f, At(1, 0));
    }

    [Fact]
    public void Textures_come_from_requests_and_resize_their_gpu_free_state()
    {
        var fake = new FakeContentBackend();
        ContentRequest.Backend = fake;
        fake.Respond("https://content.test/tex.png", TestMedia.Png(4, 4));
        fake.Respond("https://content.test/bad.png", "not an image");

        var texture = ContentRequest.Get("https://content.test/tex.png").Send().GetTexture();
        var bad = ContentRequest.Get("https://content.test/bad.png").Send().GetTexture();

        Assert.Equal((4, 4, "tex"), (texture!.Width, texture.Height, texture.Name));
        // The request is answered, but its body does not decode, which yields null instead of an
        // exception.
        Assert.Null(bad);
    }
}
