/*
 * Tests decoding of WAVE and Ogg data into interleaved float samples, and clips that put off
 * decoding until their samples are read. Valid input is generated in memory; damaged input comes
 * from cutting such files short, overwriting size fields, or writing headers by hand. Bad input
 * must give false or null and a reason, not an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Content;

public sealed class AudioDecoderTests
{
    [Fact]
    public void A_generated_stereo_wav_decodes_to_interleaved_samples()
    {
        // Six values over two channels are three frames. Each is divided by 32768, so -32768 gives
        // exactly -1 while 32767 stays just below 1.
        byte[] wav = TestMedia.Wav16(2, 44100, 0, -32768, 16384, 32767, -16384, 8192);

        Assert.True(AudioDecoder.TryDecode(wav, out var audio, out string error), error);

        Assert.Equal((2, 44100, 3), (audio!.Channels, audio.Frequency, audio.SampleFrames));
        Assert.Equal(new[] { 0f, -1f, 0.5f, 32767 / 32768f, -0.5f, 0.25f }, audio.Samples);
        Assert.Equal(3f / 44100f, audio.Length, 6);
    }

    [Fact]
    public void A_clip_from_a_file_has_its_length_from_the_headers_and_decodes_when_first_asked_on_the_silent_device()
    {
        Assert.False(AudioDevice.Current.IsAudible);
        // Eight values in two channels make four frames, so the length is 4 / 8000 seconds.
        byte[] wav = TestMedia.Wav16(2, 8000, 0, 16384, -16384, 32767, 0, 0, 8192, 8192);

        var clip = AudioClip.FromFile("beep", wav, out string error);

        Assert.NotNull(clip);
        Assert.Equal((2, 8000), (clip!.Channels, clip.Frequency));
        Assert.Equal(4f / 8000f, clip.Length, 7);
        Assert.True(clip.HasSamples);
        // The length above came from the headers alone; reading Samples below triggers the
        // decoding.
        Assert.False(clip.IsDecoded);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767 / 32768f, 0f, 0f, 0.25f, 0.25f }, clip.Samples.ToArray());
        Assert.True(clip.IsDecoded);
        Assert.Null(AudioClip.FromFile("noise", [1, 2, 3, 4, 5], out error));
        Assert.Contains("no RIFF WAVE", error);
    }

    [Fact]
    public void An_ogg_with_sound_headers_but_a_damaged_body_keeps_its_length_and_plays_silently()
    {
        // A Vorbis identification packet of 30 bytes: type, the word "vorbis", version 0, one
        // channel, a rate of 8000, then 14 zero bytes.
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(BitConverter.GetBytes(0));
        id.Add(1);
        id.AddRange(BitConverter.GetBytes(8000));
        id.AddRange(new byte[14]);
        // The last page's granule position counts samples, so 800 / 8000 gives 0.1 seconds
        // although no audio packet follows.
        byte[] bytes = [.. OggPage(2, 0, 0, [.. id]), .. OggPage(4, 800, 1, [])];

        var clip = AudioClip.FromFile("damaged", bytes, out string error);

        Assert.NotNull(clip);
        Assert.Equal((1, 8000, 0.1f), (clip!.Channels, clip.Frequency, clip.Length));
        Assert.True(clip.Samples.IsEmpty);
        Assert.False(string.IsNullOrEmpty(clip.DecodeError));
    }

    /// <summary>
    /// Writes one page holding at most one packet. The packet's size goes into a single lacing
    /// byte, so it must be shorter than 255 bytes; an empty packet gets no segment at all.
    /// </summary>
    private static byte[] OggPage(byte type, long granule, int sequence, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(type);
        page.AddRange(BitConverter.GetBytes(granule));
        page.AddRange(BitConverter.GetBytes(0x1234));
        page.AddRange(BitConverter.GetBytes(sequence));
        page.AddRange(new byte[4]);
        page.Add(packet.Length == 0 ? (byte)0 : (byte)1);
        if (packet.Length > 0) page.Add((byte)packet.Length);
        page.AddRange(packet);
        return [.. page];
    }

    /// <summary>
    /// Columns are format code, bit width, data and the first expected sample. Eight-bit data is
    /// unsigned with 128 as silence. The 24-bit bytes 00 00 C0 are little-endian for -4194304, and
    /// divided by 8388608 that is -0.5. Format 3 holds floats, taken as they are.
    /// </summary>
    public static TheoryData<int, int, byte[], float> Encodings => new()
    {
        { 1, 8, [128, 0, 255], 0f },
        { 1, 24, [0x00, 0x00, 0xC0, 0xFF, 0xFF, 0x3F], -0.5f },
        { 1, 32, [0, 0, 0, 0x40, 0, 0, 0, 0], 0.5f },
        { 3, 32, [.. BitConverter.GetBytes(-0.25f)], -0.25f },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Other_pcm_widths_and_float_scale_to_unit_range(int format, int bits, byte[] data, float first)
    {
        Assert.True(AudioDecoder.TryDecodeWav(TestMedia.Wav(format, 1, 8000, bits, data), out var audio, out string error), error);
        Assert.Equal(first, audio!.Samples[0], 5);
    }

    /// <summary>
    /// Cutting at 36 bytes leaves the 12-byte RIFF header and the 24-byte format chunk, so the data
    /// chunk is missing.
    /// </summary>
    public static TheoryData<string, byte[]> BadWavs => new()
    {
        { "no RIFF WAVE", Encoding.ASCII.GetBytes("RIFF....WAVX") },
        { "no RIFF WAVE", [] },
        { "no data chunk", TestMedia.Wav16(1, 8000, 1)[..36] },
        { "Unsupported WAVE encoding", TestMedia.Wav(2, 1, 8000, 4, [1, 2]) },
        { "Unsupported WAVE layout", TestMedia.Wav(1, 0, 8000, 16, [1, 2]) },
        { "format chunk is damaged", Truncated() },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void Damaged_wavs_are_refused_with_a_reason(string reason, byte[] bytes)
    {
        Assert.False(AudioDecoder.TryDecodeWav(bytes, out var audio, out string error));
        Assert.Null(audio);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_wav_whose_data_size_overstates_the_file_keeps_what_is_there()
    {
        byte[] wav = TestMedia.Wav16(1, 8000, 100, 200, 300);
        // Offset 40 holds the data chunk's size. The decoder must limit it to the bytes present,
        // which are three samples.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), int.MaxValue);

        Assert.True(AudioDecoder.TryDecodeWav(wav, out var audio, out _));
        Assert.Equal(3, audio!.SampleFrames);
    }

    /// <summary>
    /// The bytes are, in turn, a bare page signature, a page header announcing a 30-byte segment
    /// that never comes, and data with no signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53 })]
    [InlineData(new byte[] { 0x4F, 0x67, 0x67, 0x53, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4, 0, 0, 0, 0, 9, 9, 9, 9, 1, 30 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void Broken_ogg_streams_fail_without_throwing(byte[] bytes)
    {
        Assert.False(AudioDecoder.TryDecodeOgg(bytes, out var audio, out string error));
        Assert.Null(audio);
        Assert.NotEmpty(error);
    }

    private static byte[] Truncated()
    {
        byte[] wav = TestMedia.Wav16(1, 8000, 1);
        // Offset 16 holds the format chunk's size; 4000 reaches far past the end of the file.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 4000);
        return wav;
    }
}
