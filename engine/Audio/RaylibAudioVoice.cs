using Raylib_cs;

namespace Engine;

/// <summary>One play-through on <see cref="RaylibAudioDevice"/>: an alias of the clip's sound, freed when stopped.</summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private readonly Sound _alias;
    private bool _stopped;

    public RaylibAudioVoice(RaylibAudioDevice device, Sound alias)
    {
        _device = device;
        _alias = alias;
    }

    public void SetVolume(float volume)
    {
        if (!_stopped && _device.IsAudible) Raylib.SetSoundVolume(_alias, volume);
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        // Closing the device frees every sound with it.
        if (!_device.IsAudible) return;
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
    }
}
