using Raylib_cs;

namespace Engine;

/// <summary>
/// One play-through on <see cref="RaylibAudioDevice"/>: an alias of the clip's sound, freed when stopped. A voice
/// whose clip is still decoding waits, without holding up the frame, and starts when the samples are there.
/// </summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private AudioClip? _waitingFor;
    private float _volume;
    private Sound _alias;
    private bool _started;
    private bool _stopped;

    public RaylibAudioVoice(RaylibAudioDevice device, Sound alias)
    {
        _device = device;
        _alias = alias;
        _started = true;
    }

    public RaylibAudioVoice(RaylibAudioDevice device, AudioClip waitingFor, float volume)
    {
        _device = device;
        _waitingFor = waitingFor;
        _volume = volume;
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_started && !_stopped && _device.IsAudible) Raylib.SetSoundVolume(_alias, volume);
    }

    public void Update()
    {
        if (_started || _stopped || _waitingFor is not { IsDecoded: true } clip) return;
        _waitingFor = null;
        if (!_device.IsAudible || !_device.TryStart(clip, _volume, out _alias)) return;
        _started = true;
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _waitingFor = null;
        // Closing the device frees every sound with it.
        if (!_started || !_device.IsAudible) return;
        Raylib.StopSound(_alias);
        Raylib.UnloadSoundAlias(_alias);
    }
}
