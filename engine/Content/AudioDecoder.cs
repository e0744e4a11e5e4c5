/*
 * Turns the bytes of a WAV or Ogg Vorbis file into AudioData, or reads just its channel count,
 * rate and length. TryDecode and TryReadLayout both look at the first four bytes and take the Ogg
 * path for "OggS", the WAV path for everything else. Both WAV paths go through TryReadWav, which
 * checks the headers and fills a WavLayout that DecodeWav then relies on. Ogg sound is decoded by
 * NVorbis, while its layout is read straight from the page headers. The methods share no state
 * beyond the limits below.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Engine;

/// <summary>
/// Decodes WAV (PCM 8/16/24/32-bit, 32-bit float) and Ogg Vorbis files into <see cref="AudioData"/>. Damaged or
/// unsupported files give false and a reason; nothing here throws for bad data.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longer sounds are refused (about 45 minutes of 48 kHz stereo).</summary>
    public const int MaxSamples = 1 << 28;

    /// <summary>
    /// Both limits apply to WAV and Ogg alike, and are checked before the channel count is used to
    /// divide or to size an array.
    /// </summary>
    private const int MaxChannels = 8;
    private const int MaxFrequency = 384_000;

    /// <summary>Picks the decoder by the file's signature.</summary>
    public static bool TryDecode(byte[] bytes, out AudioData? audio, out string error)
    {
        // Null or very short data fails this pattern and falls through to the WAV path, which
        // refuses it with a reason.
        if (bytes is { Length: >= 4 } && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return TryDecodeOgg(bytes, out audio, out error);
        return TryDecodeWav(bytes, out audio, out error);
    }

    public static bool TryDecodeWav(byte[] bytes, out AudioData? audio, out string error)
    {
        audio = null;
        if (!TryReadWav(bytes, out var layout, out error)) return false;
        float[] samples = new float[layout.Frames * layout.Channels];
        // The int products cannot overflow: TryReadWav allows at most 2^28 samples, so at 4 bytes
        // each the slice is at most 2^30 bytes.
        DecodeWav(bytes.AsSpan(layout.DataOffset, samples.Length * (layout.Bits / 8)), layout, samples);
        audio = new AudioData(samples, layout.Channels, layout.Frequency);
        return true;
    }

    /// <summary>
    /// Reads the channel count, rate and length from the file's headers without decoding the sound. The Ogg
    /// length is the stream's last granule position, which a well-formed file always carries.
    /// </summary>
    public static bool TryReadLayout(byte[] bytes, out int channels, out int frequency, out int frames, out string error)
    {
        channels = frequency = frames = 0;
        if (bytes is { Length: >= 4 } && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return TryReadOggLayout(bytes, out channels, out frequency, out frames, out error);
        // This is the same header walk that decoding uses, so the frame count given here is the
        // one TryDecodeWav produces.
        if (!TryReadWav(bytes, out var layout, out error)) return false;
        (channels, frequency, frames) = (layout.Channels, layout.Frequency, layout.Frames);
        return true;
    }

    /// <summary>
    /// Filled only after every check in TryReadWav has passed: Frames counts whole frames that lie
    /// inside the file from DataOffset on.
    /// </summary>
    private readonly record struct WavLayout(int Channels, int Frequency, int Bits, bool Ieee, int DataOffset, int Frames);

    private static bool TryReadWav(byte[] bytes, out WavLayout layout, out string error)
    {
        layout = default;
        // The RIFF size in bytes 4 to 7 is not compared with the real length; the chunk walk goes
        // by the array's length instead.
        if (bytes is null || bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "The data is no RIFF WAVE file.";
            return false;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int dataOffset = 0, dataLength = 0;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            int body = pos + 8;
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below reach up to byte 16 of the chunk, so a shorter one is
                // refused.
                if (size < 16 || size > available)
                {
                    error = "The WAVE format chunk is damaged.";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                // 0xFFFE marks the extensible format, whose real encoding is in the first two
                // bytes of the sub-format at offset 24, hence the need for 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed the file may leave the size too large; take what is there.
                dataOffset = body;
                // With a stated size of 0xFFFFFFFF and 1000 bytes left this gives 1000. The result
                // fits an int because available does.
                dataLength = (int)Math.Min(size, available);
                haveData = true;
                // The walk ends at the first data chunk, so a format chunk has to come before it
                // to be seen.
                break;
            }
            if (size > available) break;
            // Chunks are padded to an even length: a size of 5 moves on by 6 bytes.
            pos = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat || !haveData)
        {
            error = haveFormat ? "The WAVE file has no data chunk." : "The WAVE file has no format chunk.";
            return false;
        }
        // A rate of 2^31 or more was read as a negative int and is refused here too.
        if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxFrequency)
        {
            error = $"Unsupported WAVE layout: {channels} channels at {rate} Hz.";
            return false;
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee)
        {
            error = $"Unsupported WAVE encoding: format {format}, {bits} bits.";
            return false;
        }
        int width = bits / 8;
        // Integer division drops an incomplete last frame: 1003 bytes of 16-bit stereo give 1003 /
        // 4 = 250 frames. An empty data chunk gives 0 frames and is accepted.
        int frames = dataLength / (width * channels);
        if ((long)frames * channels > MaxSamples)
        {
            error = "The sound is too long.";
            return false;
        }
        layout = new WavLayout(channels, rate, bits, ieee, dataOffset, frames);
        error = string.Empty;
        return true;
    }

    private static void DecodeWav(ReadOnlySpan<byte> data, in WavLayout layout, Span<float> samples)
    {
        int width = layout.Bits / 8;
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 255 becomes
            // 127/128. For 24 bits, shifting left and back by 8 copies the sign bit into the top
            // byte: FF FF FF becomes -1, not 16777215. Float samples are passed on without
            // clamping.
            samples[i] = layout.Ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : layout.Bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
    }

    public static bool TryDecodeOgg(byte[] bytes, out AudioData? audio, out string error)
    {
        audio = null;
        if (bytes is null || bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            error = "The data is no Ogg file.";
            return false;
        }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            // Must come before the allocation below, which is sized by the channel count.
            if (!CheckOggLayout(reader, out error)) return false;
            int channels = reader.Channels;
            // Decoded straight into an array the size the stream gives, grown only for a stream longer than it says.
            long total = reader.TotalSamples;
            float[] samples = new float[total > 0 && total * channels <= MaxSamples ? total * channels : 4096 * channels];
            int count = 0, read;
            while ((read = reader.ReadSamples(samples, count, samples.Length - count)) > 0)
            {
                count += read;
                if (count < samples.Length) continue;
                // A full array does not show whether the stream has ended, so a small separate
                // buffer probes for more. A stream exactly as long as it states ends here without
                // a resize.
                float[] more = new float[4096 * channels];
                int extra = reader.ReadSamples(more, 0, more.Length);
                if (extra <= 0) break;
                if ((long)count + extra > MaxSamples)
                {
                    error = "The sound is too long.";
                    return false;
                }
                // A full array of 1,000,000 samples with 8192 extra grows to 2,000,000. The check
                // above ensures that the cap still leaves room for the extra samples.
                Array.Resize(ref samples, (int)Math.Min(Math.Max(2L * samples.Length, (long)count + extra), MaxSamples));
                more.AsSpan(0, extra).CopyTo(samples.AsSpan(count));
                count += extra;
            }
            // AudioData throws when the sample count is no multiple of the channel count, so a
            // partial last frame is cut off.
            count -= count % channels;
            if (count != samples.Length) Array.Resize(ref samples, count);
            audio = new AudioData(samples, channels, reader.SampleRate);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Exceptions from the reader on damaged data end up here as a reason;
            // OutOfMemoryException alone passes through to the caller.
            error = "The Ogg Vorbis stream cannot be decoded: " + e.Message;
            return false;
        }
    }

    // From the pages alone, without the Vorbis decoder: the identification header in the first page gives the
    // channels and rate, the granule position of the stream's last page its length in sample frames.
    private static bool TryReadOggLayout(byte[] bytes, out int channels, out int frequency, out int frames, out string error)
    {
        channels = frequency = frames = 0;
        // Set in advance for the two plain returns below.
        error = "The Ogg Vorbis stream has no identification header.";
        if (bytes.Length < 27) return false;
        int segments = bytes[26];
        // The 27-byte page header ends with the number of segment-table entries, and the packet
        // follows that table: with one entry it starts at byte 28.
        int packet = 27 + segments;
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(14));
        channels = bytes[packet + 11];
        frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(packet + 12));
        // The out values already hold what the header says when this refuses, so callers must go
        // by the return value.
        if (channels is < 1 or > MaxChannels || frequency is < 1 or > MaxFrequency)
        {
            error = $"Unsupported Vorbis layout: {channels} channels at {frequency} Hz.";
            return false;
        }
        long granule = -1;
        var data = bytes.AsSpan();
        // Searches backwards, because the length is in the stream's last page and this avoids
        // walking all the pages.
        for (int at = data.LastIndexOf("OggS"u8); at >= 0; at = data[..at].LastIndexOf("OggS"u8))
        {
            // "OggS" can also turn up inside packet data, and other streams may share the file;
            // the version byte and serial number filter those hits out.
            if (at + 27 > data.Length || data[at + 4] != 0 || BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 14)..]) != serial) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(data[(at + 6)..]);
            // A page on which no packet ends carries -1, so the search goes on to the page before
            // it.
            if (granule >= 0) break;
        }
        if (granule <= 0 || granule * channels > MaxSamples)
        {
            error = granule <= 0 ? "The Ogg Vorbis stream does not give its length." : "The sound is too long.";
            return false;
        }
        frames = (int)granule;
        error = string.Empty;
        return true;
    }

    private static bool CheckOggLayout(VorbisReader reader, out string error)
    {
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxFrequency)
        {
            error = $"Unsupported Vorbis layout: {channels} channels at {rate} Hz.";
            return false;
        }
        error = string.Empty;
        return true;
    }
}
