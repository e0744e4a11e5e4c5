using Engine;

namespace Kovarin.Service;

/// <summary>
/// Plays the game's sound effects and music. Every sound gets an emitter object of its own under the service's
/// object; a one-shot emitter removes itself a second after its clip ends, a looping one lives until
/// <see cref="StopSFX"/> or the end of the scene.
/// </summary>
public partial class AudioService : Service<AudioService>, IVoiceOverPlayer
{
    /// <summary>Set by the scene.</summary>
    internal AudioClips _audioClips = new();

    private readonly HashSet<SFXType> _reportedMissing = new();

    private List<AudioSource?> _raceAudioSources = new();
    private List<AudioSource?> _voAudioSources = new();

    protected override void InitService()
    {
        _raceAudioSources = new List<AudioSource?>();
        _voAudioSources = new List<AudioSource?>();
        RegisterClipFormat();
    }

    /// <summary>
    /// Plays an effect or music clip and returns its source, or null for <see cref="SFXType.None"/> and for a
    /// sound whose clip is missing. A voice-over or unknown value throws "Unhandled Sound enum".
    /// </summary>
    public AudioSource? PlaySFX(SFXType type)
    {
        if (type == SFXType.None) return null;
        var (clip, loop) = ClipOf(type);
        if (clip is null || clip.IsDestroyed)
        {
            if (_reportedMissing.Add(type)) Debug.LogWarning("AudioService: no clip for " + type);
            return null;
        }
        return PlaySound(clip, loop);
    }

    /// <summary>Plays an effect as <see cref="PlaySFX"/> does and keeps its source (also none) for <see cref="StopAllRaceSFX"/>.</summary>
    public void PlayRaceSFX(SFXType type) => _raceAudioSources.Add(PlaySFX(type));

    /// <summary>Stops every sound started with <see cref="PlayRaceSFX"/> and forgets them.</summary>
    public void StopAllRaceSFX()
    {
        foreach (var source in _raceAudioSources) StopSFX(source);
        _raceAudioSources.Clear();
    }

    /// <summary>Stops a source and removes its emitter; a source already gone is ignored.</summary>
    public void StopSFX(AudioSource? source)
    {
        if (!source.Alive()) return;
        source.Stop();
        Destroy(source.GameObject);
    }

    /// <summary>Plays <paramref name="clip"/> on a new emitter under the service's object; null when there is no clip.</summary>
    public AudioSource? PlaySound(AudioClip? clip, bool loop)
    {
        if (!clip.Alive()) return null;
        var emitter = new GameObject("SoundEmitter_" + clip.Name, Transform);
        var source = emitter.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
        });
        source.Play();
        if (!loop) Destroy(emitter, clip.Length + 1f);
        return source;
    }

    private (AudioClip? Clip, bool Loop) ClipOf(SFXType type)
    {
        var c = _audioClips;
        return type switch
        {
            SFXType.AttackActivated => (c.AttackActivated, false),
            SFXType.BackgroundNoise => (c.BackgroundNoise, true),
            SFXType.CrowdShocked => (c.CrowdShocked, false),
            SFXType.CrowdCheer => (c.CrowdCheer, false),
            SFXType.ButtonTap => (c.ButtonTap, false),
            SFXType.ChargingLoop => (c.ChargingLoop, true),
            SFXType.TrackInit => (c.TrackInit, false),
            SFXType.AttackHit => (c.AttackHit, false),
            SFXType.EndGameBGM => (c.EndGameBGM, false),
            SFXType.RebuildBGM => (c.RebuildBGM, true),
            SFXType.RepairBGM => (c.RepairBGM, true),
            SFXType.TireAttach => (c.TireAttach, false),
            SFXType.ActivateCharge => (c.ActivateCharge, false),
            SFXType.LobbyBGM => (c.LobbyBGM, true),
            SFXType.UIError => (c.UIError, false),
            SFXType.EngineRev => (c.EngineRev, false),
            SFXType.DefenseGameBGM => (c.DefenseGameBGM, true),
            SFXType.CarLaunched => (c.CarLaunched, false),
            SFXType.CrowdNoiseBGM => (c.CrowdNoiseBGM, true),
            _ => throw new ArgumentException("Unhandled Sound enum"),
        };
    }
}
