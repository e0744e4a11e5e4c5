/*
 * Exercises the asset service from request to callback for sprites, textures, audio and text. Each
 * test builds a rig, places bytes in the package, a bundle or the fake server, sends a request,
 * and steps the host until the callback has stored its result. Most then compare the asset
 * together with the error, because the service can deliver both at once: a default or uncached
 * asset comes with an error code.
 */
using Engine;
using Engine.Imaging;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service.AssetService;
using static Kovarin.Service.AssetService.AssetService;

namespace Velquar.Tests.Content;

public class AssetLoadingTests
{
    private const string Server = AssetTestRig.Server;

    /// <summary>
    /// Every pixel has the same colour, so a test can check one pixel to know that the image was
    /// decoded.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(new Color32(10, 20, 30, 255), width * height).ToArray());
        return texture.EncodeToPNG();
    }

    /// <summary>
    /// Builds a minimal WAV file by hand: mono, 16 bits, 8000 samples a second. BinaryWriter writes
    /// numbers in little-endian order, as the format requires, and the u8 literals go out as raw
    /// bytes, without the length prefix that writing a string would add.
    /// </summary>
    private static byte[] Wav(params short[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes of the file: 36 bytes of remaining header
        // plus 2 per sample, so four samples give 44.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples of 2 bytes in one channel.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (short s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void A_sprite_missing_everywhere_while_offline_is_a_black_two_by_two_with_the_error_logged()
    {
        using var rig = new AssetTestRig();
        NetworkStatus.InternetReachability = NetworkReachability.NotReachable;
        Sprite? sprite = null;
        ErrorType error = ErrorType.None;
        string message = "";

        rig.Service.GetAsset<Sprite>("/2D/flag.png", (s, e, m) => (sprite, error, message) = (s, e, m));
        // The callback comes during a later frame, so the test steps until it has stored a sprite.
        rig.StepUntil(() => sprite is not null);

        // The address follows the text with no separator, and the comparison is exact.
        string expected = "Couldn't get file from server - No Internet" + Server + "/2D/flag.png";
        Assert.Equal((ErrorType.BadFileNoInternet, expected), (error, message));
        Assert.Contains("Unable to get texture [BadFileNoInternet][" + expected + "], returning default", rig.Log.Messages(LogType.Error));
        var texture = ((TextureView)sprite!.Texture!).Texture;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
        // The sprite covers the whole texture, with its pivot in the centre and 100 pixels to the
        // unit.
        Assert.Equal((new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
    }

    [Fact]
    public void A_downloaded_image_that_could_not_be_cached_still_gives_its_texture()
    {
        using var rig = new AssetTestRig();
        rig.Backend.Respond(Server + "/2D/pic.png", Png(3, 2));
        // Makes the cache write fail for lack of space while the download itself succeeds.
        AssetTestPlugin.HasRoom = false;
        Texture2D? texture = null;
        ErrorType error = ErrorType.None;

        rig.Service.GetAsset<Texture2D>("/2D/pic.png", (t, e, _) => (texture, error) = (t, e));
        rig.StepUntil(() => texture is not null);

        // The callback carries both the full 3 by 2 image and an error, so callers must not take
        // an error to mean that there is no asset.
        Assert.Equal((3, 2, ErrorType.InsufficientDiskSpace), (texture!.Width, texture.Height, error));
        Assert.Equal((TextureWrapMode.Clamp, FilterMode.Bilinear), (texture.WrapMode, texture.FilterMode));
        Assert.Equal(new Color32(10, 20, 30, 255), texture.GetPixels32()[0]);
    }

    [Fact]
    public void A_file_that_holds_no_image_gives_the_default_texture_with_an_error()
    {
        using var rig = new AssetTestRig();
        // The extension promises an image but the bytes do not decode, so the failure arises in
        // decoding and not in finding the file.
        rig.PutInPackage("/2D/broken.png", "not a png"u8.ToArray());
        Texture2D? texture = null;
        ErrorType error = ErrorType.None;

        rig.Service.GetTexture2D("/2D/broken.png", (t, e, _) => (texture, error) = (t, e));
        rig.StepUntil(() => texture is not null);

        // The fallback texture is not null, so the error code is what tells it from a real image.
        Assert.Equal((2, 2, ErrorType.BadFile), (texture!.Width, texture.Height, error));
    }

    [Fact]
    public void A_loaded_bundle_wins_over_the_file_and_the_wrong_class_or_a_gone_bundle_fails()
    {
        using var rig = new AssetTestRig();
        // Gives null when the bytes are no image, so that a sprite is not built on a missing
        // texture.
        AssetConverters.Register<Sprite>([".png"], (bytes, name) =>
            ImageConversion.DecodeTexture(bytes, name, out _) is { } t ? Sprite.FromTexture(name, new TextureView(t)) : null, defaultForExtensions: false);
        // The image is 4 by 4, so a sprite of width 4 shows that the bundle's entry was used and
        // not the 2 by 2 default.
        AssetBundle.LoadFromBytes(new AssetBundleBuilder("ui", 1).Add("/2D/logo.png", "Sprite", Png(4, 4)).Build());
        var results = new List<(object?, ErrorType, string)>();

        rig.Service.GetAsset<Sprite>("/2D/logo.png", (s, e, m) => results.Add((s, e, m)));
        rig.Service.GetAsset<AudioClip>("/2D/logo.png", (c, e, m) => results.Add((c, e, m)));
        rig.Service.StartCoroutine(rig.Service.LoadAssetFromBundle<Sprite>("gone", "/2D/logo.png", (s, e, m) => results.Add((s, e, m))));
        rig.Service.GetAsset<string>("/2D/other.txt", (s, e, m) => results.Add((s, e, m)));
        // Waits for one callback from each of the four requests; a request that stayed silent
        // would keep the count below four.
        rig.StepUntil(() => results.Count == 4);

        // The results are searched without regard to position, because the order in which the
        // requests finish is not part of the test.
        Assert.Contains(results, r => r.Item1 is Sprite { Rect.width: 4 } && r.Item2 == ErrorType.None);
        Assert.Contains((null, ErrorType.BadFile, "Couldn't Open File at "), results);
        Assert.Contains((null, ErrorType.CriticalFail, ""), results);
        Assert.Contains((null, ErrorType.InvalidType, "This file type is not supported"), results);
        // All four outcomes, failures included, were reached without starting a transfer.
        Assert.Empty(rig.Backend.Started);
    }

    [Fact]
    public void A_url_texture_while_offline_calls_back_once_without_a_transfer()
    {
        using var rig = new AssetTestRig();
        NetworkStatus.InternetReachability = NetworkReachability.NotReachable;
        var calls = new List<(Texture2D?, ErrorType, string)>();

        rig.Service.GetTexture2DFromURL("http://127.0.0.1:8080/x.png", (t, e, m) => calls.Add((t, e, m)));
        // Steps a fixed number of frames instead of stopping at the first callback, so that a
        // second one would have time to show up.
        rig.Host.StepFrames(3);

        Assert.Equal([(null, ErrorType.BadFileNoInternet, "Couldn't get file from server - No Internet" + "http://127.0.0.1:8080/x.png")], calls);
        Assert.Empty(rig.Backend.Started);
    }

    [Fact]
    public void An_audio_file_becomes_a_clip_with_its_samples()
    {
        using var rig = new AssetTestRig();
        rig.PutInPackage("/SFX/beep.wav", Wav(0, 16384, -16384, 0));
        AudioClip? clip = null;

        rig.Service.GetAsset<AudioClip>("/SFX/beep.wav", (c, _, _) => clip = c);
        rig.StepUntil(() => clip is not null);

        // One channel, so the four samples written give four values.
        Assert.Equal((1, 8000, 4), (clip!.Channels, clip.Frequency, clip.Samples.Length));
        // A 16-bit sample is scaled by 32768: 16384 becomes 0.5, compared to three decimals.
        Assert.Equal(0.5f, clip.Samples[1], 3);
    }

    /// <summary>
    /// The mark is the three bytes EF BB BF. "hi" is shorter than the mark, and the empty file has
    /// nothing to inspect; both must come through whole.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b', (byte)'c', (byte)'d' }, "abcd")]
    [InlineData(new byte[] { (byte)'a', (byte)'b', (byte)'c', (byte)'d' }, "abcd")]
    [InlineData(new byte[] { (byte)'h', (byte)'i' }, "hi")]
    [InlineData(new byte[] { }, "")]
    public void A_text_file_loses_only_a_byte_order_mark(byte[] bytes, string text)
    {
        using var rig = new AssetTestRig();
        rig.PutInPackage("/t.txt", bytes);
        string? got = null;

        rig.Service.StartCoroutine(rig.Service.GetFileText("/t.txt", (s, _, _) => got = s));
        // Null means no answer yet, so the empty file must give an empty string, not null, for the
        // wait to end.
        rig.StepUntil(() => got is not null);

        Assert.Equal(text, got);
    }
}
