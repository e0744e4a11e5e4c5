namespace Engine;

/// <summary>
/// A sound held as an asset: its name and length, and optionally its samples (interleaved, -1..1). A clip
/// without samples still has a length, so timing runs the same with or without a sound card.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[]? _samples;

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
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a multiple of the channel count.", nameof(samples));
        Name = name;
        _samples = (float[])samples.Clone();
        Channels = channels;
        Frequency = frequency;
        Length = (float)((double)(samples.Length / channels) / frequency);
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Samples per second per channel; 0 for a clip without samples.</summary>
    public int Frequency { get; }

    public bool HasSamples => _samples is not null;

    /// <summary>The interleaved samples; empty for a clip without samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;
}
