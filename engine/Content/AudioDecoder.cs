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

    private const int MaxChannels = 8;
    private const int MaxFrequency = 384_000;

    /// <summary>Picks the decoder by the file's signature.</summary>
    public static bool TryDecode(byte[] bytes, out AudioData? audio, out string error)
    {
        if (bytes is { Length: >= 4 } && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return TryDecodeOgg(bytes, out audio, out error);
        return TryDecodeWav(bytes, out audio, out error);
    }

    public static bool TryDecodeWav(byte[] bytes, out AudioData? audio, out string error)
    {
        audio = null;
        if (bytes is null || bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "The data is no RIFF WAVE file.";
            return false;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> data = default;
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
                if (size < 16 || size > available)
                {
                    error = "The WAVE format chunk is damaged.";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed the file may leave the size too large; take what is there.
                data = bytes.AsSpan(body, (int)Math.Min(size, available));
                haveData = true;
                break;
            }
            if (size > available) break;
            pos = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat || !haveData)
        {
            error = haveFormat ? "The WAVE file has no data chunk." : "The WAVE file has no format chunk.";
            return false;
        }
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
        int frames = data.Length / (width * channels);
        if ((long)frames * channels > MaxSamples)
        {
            error = "The sound is too long.";
            return false;
        }
        float[] samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        audio = new AudioData(samples, channels, rate);
        error = string.Empty;
        return true;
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
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxFrequency)
            {
                error = $"Unsupported Vorbis layout: {channels} channels at {rate} Hz.";
                return false;
            }
            var samples = new List<float>();
            float[] buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (samples.Count + read > MaxSamples)
                {
                    error = "The sound is too long.";
                    return false;
                }
                samples.AddRange(buffer.AsSpan(0, read));
            }
            int whole = samples.Count - samples.Count % channels;
            audio = new AudioData(samples.GetRange(0, whole).ToArray(), channels, rate);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "The Ogg Vorbis stream cannot be decoded: " + e.Message;
            return false;
        }
    }
}
