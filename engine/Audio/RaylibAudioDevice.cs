using Raylib_cs;

namespace Engine;

/// <summary>
/// The machine's sound card through Raylib. Each clip with samples is loaded once; every play-through is an alias
/// of it, so one clip can overlap itself, each with its own volume. Clips without samples play silently; a clip
/// still decoding starts when its samples are there (a frame or so late) rather than holding up the frame.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _reported = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => !_disposed;

    /// <summary>Opens the sound card; null (after a warning) when there is none or the library cannot be loaded.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Debug.LogWarning("Audio: no sound device could be opened; sounds will be silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning("Audio: the audio library could not be loaded (" + e.Message + "); sounds will be silent.");
        }
        return null;
    }

    public IAudioVoice Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || !clip.HasSamples) return SilentAudioVoice.Instance;
        if (!_sounds.ContainsKey(clip) && !clip.IsDecoded)
        {
            clip.StartDecoding();
            return new RaylibAudioVoice(this, clip, volume);
        }
        return TryStart(clip, volume, out var alias) ? new RaylibAudioVoice(this, alias) : SilentAudioVoice.Instance;
    }

    /// <summary>Starts an alias of the clip's sound, loading the sound the first time; false for a clip with no samples.</summary>
    internal bool TryStart(AudioClip clip, float volume, out Sound alias)
    {
        alias = default;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            if (clip.Samples.Length == 0)
            {
                if (clip.DecodeError is { } error && _reported.Add(clip)) Debug.LogWarning($"Sound \"{clip.Name}\" cannot be decoded ({error}); it plays silently.");
                return false;
            }
            sound = Load(clip);
            _sounds.Add(clip, sound);
        }
        alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // Raylib copies the samples into the sound.
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
