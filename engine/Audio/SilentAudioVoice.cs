namespace Engine;

/// <summary>The voice of <see cref="SilentAudioDevice"/>: nothing to hold, nothing to stop.</summary>
internal sealed class SilentAudioVoice : IAudioVoice
{
    public static readonly SilentAudioVoice Instance = new();

    private SilentAudioVoice()
    {
    }

    public void SetVolume(float volume)
    {
    }

    public void Stop()
    {
    }
}
