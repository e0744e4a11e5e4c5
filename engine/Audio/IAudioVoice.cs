namespace Engine;

/// <summary>One play-through of a clip on an audio device, from its start.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);

    /// <summary>Silences the voice and frees what it holds; further calls do nothing.</summary>
    void Stop();

    /// <summary>Called by the playing source once a frame: a voice waiting for its clip's samples starts when they are there.</summary>
    void Update()
    {
    }
}
