namespace Engine;

/// <summary>A device that makes no sound: for headless runs and machines without a sound card.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    private SilentAudioDevice()
    {
    }

    public bool IsAudible => false;

    public IAudioVoice Play(AudioClip clip, float volume) => SilentAudioVoice.Instance;

    public void Dispose()
    {
    }
}
