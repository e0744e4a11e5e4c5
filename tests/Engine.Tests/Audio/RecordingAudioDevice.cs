namespace Engine.Tests.Audio;

/// <summary>An audio device that remembers every play-through it was asked for.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public List<RecordedVoice> Voices { get; } = new();

    public bool IsAudible => true;

    public IAudioVoice Play(AudioClip clip, float volume)
    {
        var voice = new RecordedVoice(clip, volume);
        Voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
    }
}
