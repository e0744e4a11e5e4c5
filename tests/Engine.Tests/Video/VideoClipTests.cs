/*
 * Tests clips from bytes to texture: AviReader and VideoClip parse and decode them, and
 * VideoPlayer shows them in game time. Clip builds its data in memory with AviWriter, five solid
 * colours at 10 frames a second, so frame n covers the time from n / 10 and the whole lasts half a
 * second. Player wraps such a clip in a component and records the player's time at each end event.
 * Tests of shown frames advance the host first and then call WaitForFrame, so that the decoded
 * picture has arrived before they look at it.
 */
using Engine;
using Engine.Hosting;
using Engine.Imaging;
using Engine.Rendering;
using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>Motion-JPEG AVI clips: reading good and damaged files, and playing one on the game clock into a texture.</summary>
public sealed class VideoClipTests : IDisposable
{
    /// <summary>
    /// The colours are far enough apart that a pixel tells which frame it came from, even after
    /// lossy compression.
    /// </summary>
    private static readonly Color32[] Colors = [new(230, 30, 30, 255), new(30, 220, 40, 255), new(30, 40, 230, 255), new(240, 240, 240, 255), new(10, 10, 10, 255)];

    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);

    public void Dispose() => _host.Dispose();

    /// <summary>A 32 x 16 clip at 10 frames a second whose frames are the solid <see cref="Colors"/> in turn.</summary>
    private static byte[] Clip()
    {
        var frames = new List<byte[]>();
        foreach (var color in Colors)
        {
            var texture = new Texture2D(32, 16);
            texture.SetPixels32(Enumerable.Repeat(color, 32 * 16).ToArray());
            frames.Add(texture.EncodeToJPG(95));
        }
        return AviWriter.Write(32, 16, 10, frames);
    }

    private static void AssertNear(Color32 expected, Color32 actual)
    {
        // JPEG does not keep colours exactly, so each channel may be off by up to 11. Alpha is not
        // compared.
        Assert.True(System.Math.Abs(expected.r - actual.r) < 12 && System.Math.Abs(expected.g - actual.g) < 12 && System.Math.Abs(expected.b - actual.b) < 12,
            $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void A_written_clip_reads_back_with_its_size_rate_and_frames()
    {
        var clip = VideoClip.FromBytes(Clip(), "test", out string error);

        Assert.NotNull(clip);
        Assert.Equal("", error);
        Assert.Equal((32, 16, 5), (clip.Width, clip.Height, clip.FrameCount));
        Assert.Equal(10.0, clip.FrameRate, 6);
        Assert.Equal(0.5, clip.Length, 6);
        Assert.True(clip.TryDecodeFrame(2, out var pixels, out _));
        // Row 8, column 16 of a 32-pixel-wide picture, close to its middle.
        AssertNear(Colors[2], pixels[8 * 32 + 16]);
        // Frames count from 0, so 5 is the first index past the end.
        Assert.False(clip.TryDecodeFrame(5, out _, out string outside));
        Assert.Contains("outside", outside);
    }

    [Fact]
    public void Every_cut_short_copy_of_a_clip_is_refused_with_a_reason_and_no_exception()
    {
        byte[] good = Clip();
        // Starts with an empty array and stops short of the full length, so an intact clip is
        // never among the copies.
        for (int length = 0; length < good.Length; length += 7)
        {
            Assert.False(AviReader.TryRead(good[..length], out var file, out string error), $"{length} bytes were read as a clip");
            Assert.Null(file);
            Assert.NotEqual("", error);
        }
    }

    [Theory]
    [InlineData("RIFF\x10\x00\x00\x00WAVEfmt ", "no AVI clip")]
    [InlineData("GIF89a, not a clip at all", "no AVI clip")]
    public void A_file_with_a_wrong_header_is_refused(string content, string reason)
    {
        Assert.False(AviReader.TryRead(System.Text.Encoding.Latin1.GetBytes(content), out _, out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Damaged_sizes_inside_a_clip_are_refused_and_a_damaged_frame_is_an_error_of_that_frame()
    {
        byte[] wide = Clip();
        // The main header's width, at its place after RIFF, AVI, LIST hdrl and avih.
        BitConverter.GetBytes(100_000).CopyTo(wide, 12 + 12 + 8 + 32);
        // The width was overwritten at byte 64 of the otherwise good clip, so the refusal must
        // come from checking the value, not from missing data.
        Assert.False(AviReader.TryRead(wide, out _, out string error));
        Assert.Contains("picture size", error);

        byte[] broken = Clip();
        // The clip is opened while its bytes are still good and the array is spoiled afterwards.
        // The test thus depends on the clip decoding from this very array, and only when a frame
        // is asked for.
        var file = VideoClip.FromBytes(broken, "broken", out _)!;
        // A second parse of the same bytes, used only to find where frame 1 lies.
        AviReader.TryRead(broken, out var avi, out _);
        Array.Fill(broken, (byte)0, avi!.Frames[1].Offset, avi.Frames[1].Length);
        Assert.False(file.TryDecodeFrame(1, out _, out string frameError));
        Assert.NotEqual("", frameError);
        // The neighbouring frame must still decode: the damage stays with the frame it is in.
        Assert.True(file.TryDecodeFrame(0, out _, out _));
    }

    private VideoPlayer Player(bool looping, List<double> ends)
    {
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        player.Clip = VideoClip.FromBytes(Clip(), "test", out _);
        player.IsLooping = looping;
        // Stores the time at the moment of the event, which lets a test tell whether it is raised
        // before or after the clock wraps.
        player.LoopPointReached += p => ends.Add(p.Time);
        return player;
    }

    [Fact]
    public void Play_and_pause_follow_the_game_clock_and_the_texture_shows_the_frame_of_the_time()
    {
        var ends = new List<double>();
        var player = Player(looping: false, ends);
        player.Prepare();
        player.WaitForFrame();
        Assert.True(player.IsPrepared);
        AssertNear(Colors[0], player.TargetTexture!.GetPixel(16, 8));

        player.Play();
        _host.RunFor(0.25f);
        Assert.Equal(0.25, player.Time, 2);
        player.WaitForFrame();
        // 0.25 s at 10 frames a second falls in frame 2, which covers 0.2 to 0.3.
        Assert.Equal(2, player.ShownFrame);
        AssertNear(Colors[2], player.TargetTexture.GetPixel(16, 8));

        player.Pause();
        // Half a second would run past the end of the clip if the pause did not hold the time.
        _host.RunFor(0.5f);
        Assert.Equal(0.25, player.Time, 2);
        Assert.Empty(ends);

        // Seeking works while paused: 0.42 s lies in frame 4, the last one.
        player.Time = 0.42;
        player.WaitForFrame();
        Assert.Equal(4, player.ShownFrame);
        player.Play();
        // 0.42 + 0.3 exceeds the length, so the time stops at exactly 0.5, playback ends and the
        // event comes once.
        _host.RunFor(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.5, player.Time, 6);
        Assert.Single(ends);

        // Play at the end starts again from the beginning.
        player.Play();
        _host.Step();
        // One step from the beginning is about 0.017 s; a player that resumed at the end would
        // still be near 0.5.
        Assert.True(player.Time < 0.1);
    }

    [Fact]
    public void A_looping_clip_turns_over_at_its_end_raising_the_end_event_each_time()
    {
        var ends = new List<double>();
        var player = Player(looping: true, ends);
        player.Play();

        _host.RunFor(1.3f);

        Assert.True(player.IsPlaying);
        // 1.3 s holds two full lengths of 0.5 s, with 0.3 s left over as the current time.
        Assert.Equal(2, ends.Count);
        Assert.Equal(0.3, player.Time, 1);
        // When looping, the event is raised after the time has wrapped, so handlers see a time
        // near 0 and not 0.5.
        Assert.All(ends, t => Assert.True(t < 0.1, $"the end event came at {t}"));
    }

    [Fact]
    public void A_missing_or_damaged_clip_file_gives_no_clip_and_an_error()
    {
        using var log = new LogCapture();
        string path = Path.Combine(Path.GetTempPath(), "velquar-bad-clip-" + Guid.NewGuid() + ".avi");
        // Three bytes are too few for even the file header, so loading fails in parsing, whereas
        // the second path below fails because nothing is there.
        File.WriteAllBytes(path, [1, 2, 3]);
        try
        {
            Assert.Null(VideoClip.Load(path));
            Assert.Null(VideoClip.Load(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
        // One error for each of the two failed loads; neither may throw.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void A_render_target_gets_each_new_frame_drawn_into_it_and_the_active_target_stays()
    {
        var ends = new List<double>();
        var player = Player(looping: false, ends);
        var target = new RenderTexture(128, 72, 0);
        player.RenderTarget = target;
        // Recording is shared state of Graphics, so it is stopped in the finally block even when
        // an assertion fails.
        var recording = Graphics.StartRecording();
        try
        {
            player.Prepare();
            player.WaitForFrame();
            player.Play();
            _host.RunFor(0.25f);
            player.WaitForFrame();

            var blits = recording.Calls.Where(c => c.Kind == RenderCallKind.Blit).ToList();
            // One a frame shown; a frame decoded late is skipped for a later one, and never drawn.
            Assert.InRange(blits.Count, 2, player.ShownFrame + 1);
            Assert.All(blits, b => Assert.Same(target, b.Target));
            Assert.All(blits, b => Assert.Same(player.TargetTexture, b.Source));
            Assert.Null(RenderTexture.Active);
        }
        finally
        {
            Graphics.StopRecording();
        }
    }
}
