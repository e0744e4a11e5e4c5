namespace Kovarin.Service;

/// <summary>What the track service asks of the audio: its laps-left voice-overs. The audio service is the real one.</summary>
public interface IVoiceOverPlayer
{
    /// <summary>Fades out the voice-overs still playing and plays <paramref name="type"/>.</summary>
    void PlayVoiceOver(SFXType type);
}
