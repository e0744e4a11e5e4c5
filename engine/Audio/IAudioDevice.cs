namespace Engine;

/// <summary>
/// Where sounds are heard. Audio sources keep their own time and tell the device when a play-through starts and
/// stops; the device only makes the sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that makes no sound.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning at <paramref name="volume"/>.</summary>
    IAudioVoice Play(AudioClip clip, float volume);
}
