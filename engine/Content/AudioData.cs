namespace Engine;

/// <summary>Decoded sound: interleaved samples in -1..1, the channel count and the sample rate.</summary>
public sealed class AudioData
{
    public AudioData(float[] samples, int channels, int frequency, string name = "")
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is no multiple of the channel count.", nameof(samples));
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Name = name ?? string.Empty;
    }

    /// <summary>Interleaved: frame 0 of every channel, then frame 1, and so on.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public string Name { get; set; }

    /// <summary>Sample frames per channel.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;
}
