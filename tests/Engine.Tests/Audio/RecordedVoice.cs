/*
 * Stands for one play-through without making sound: it keeps the clip, the last volume set and
 * whether it was stopped, for tests to read.
 */
namespace Engine.Tests.Audio;

internal sealed class RecordedVoice : IAudioVoice
{
    public RecordedVoice(AudioClip clip, float volume)
    {
        Clip = clip;
        Volume = volume;
    }

    public AudioClip Clip { get; }

    public float Volume { get; private set; }

    public bool Stopped { get; private set; }

    public void SetVolume(float volume) => Volume = volume;

    public void Stop() => Stopped = true;
}
