namespace Engine;

/// <summary>
/// A sound held as an asset: its name and length, and optionally its samples (interleaved, -1..1). A clip
/// without samples still has a length, so timing runs the same with or without a sound card.
/// A clip made from a sound file (<see cref="FromFile"/>) knows its length from the file's headers at once and
/// decodes its samples on a worker thread: at once while a sound card is open, otherwise when first asked for.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly object _gate = new();
    private float[]? _samples;
    private byte[]? _encoded;
    private Task? _decoding;

    /// <summary>A clip of <paramref name="length"/> seconds with no samples.</summary>
    public AudioClip(string name, float length)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length));
        Name = name;
        Length = length;
        Channels = 1;
    }

    /// <summary>A clip of interleaved samples; its length follows from their count, channels and frequency.</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, samples, channels, frequency, copy: true)
    {
    }

    private AudioClip(string name, float[] samples, int channels, int frequency, bool copy)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a multiple of the channel count.", nameof(samples));
        Name = name;
        _samples = copy ? (float[])samples.Clone() : samples;
        Channels = channels;
        Frequency = frequency;
        Length = (float)((double)(samples.Length / channels) / frequency);
    }

    private AudioClip(string name, byte[] encoded, int channels, int frequency, int frames)
    {
        Name = name;
        _encoded = encoded;
        Channels = channels;
        Frequency = frequency;
        Length = (float)((double)frames / frequency);
        if (AudioDevice.Current.IsAudible) StartDecoding();
    }

    /// <summary>
    /// A clip of a WAV or Ogg Vorbis file, decoded off the calling thread; null with the reason when the file's
    /// headers are damaged or of a kind not read here. The file's bytes are kept until the samples are decoded.
    /// </summary>
    public static AudioClip? FromFile(string name, byte[] bytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!AudioDecoder.TryReadLayout(bytes, out int channels, out int frequency, out int frames, out error)) return null;
        return new AudioClip(name, bytes, channels, frequency, frames);
    }

    /// <summary>A clip that takes <paramref name="audio"/>'s samples as they are, without a copy.</summary>
    public static AudioClip FromAudio(string name, AudioData audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        return new AudioClip(name, audio.Samples, audio.Channels, audio.Frequency, copy: false);
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Samples per second per channel; 0 for a clip without samples.</summary>
    public int Frequency { get; }

    /// <summary>True for a clip that has samples or is decoding them.</summary>
    public bool HasSamples => Volatile.Read(ref _samples) is not null || _encoded is not null || _decoding is not null;

    /// <summary>False while the samples are still being decoded.</summary>
    public bool IsDecoded
    {
        get
        {
            lock (_gate) return _encoded is null && (_decoding is null || _decoding.IsCompleted);
        }
    }

    /// <summary>
    /// The interleaved samples; empty for a clip without samples (and for a file whose body turned out damaged).
    /// Waits for the decoder when it has not finished: check <see cref="IsDecoded"/> first where a frame must not wait.
    /// </summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            Task? decoding = StartDecoding();
            decoding?.GetAwaiter().GetResult();
            return Volatile.Read(ref _samples);
        }
    }

    /// <summary>Why the file's body could not be decoded (the clip is then silent); null while it could be or has been.</summary>
    public string? DecodeError { get; private set; }

    /// <summary>Starts decoding the file on a worker thread unless it has started or finished.</summary>
    public Task? StartDecoding()
    {
        lock (_gate)
        {
            if (_encoded is null || _decoding is not null) return _decoding;
            byte[] encoded = _encoded;
            _decoding = Task.Run(() => Decode(encoded));
            return _decoding;
        }
    }

    private void Decode(byte[] encoded)
    {
        float[] samples;
        if (AudioDecoder.TryDecode(encoded, out var audio, out string error) && audio!.Channels == Channels)
        {
            samples = audio.Samples;
        }
        else
        {
            // Reported by whoever plays the clip, on the main thread, not from the worker.
            DecodeError = audio is not null ? $"the sound has {audio.Channels} channels, its headers said {Channels}" : error;
            samples = [];
        }
        Volatile.Write(ref _samples, samples);
        lock (_gate) _encoded = null;
    }
}
