using System.Collections;
using Engine;

namespace Kovarin.Service;

public partial class AudioService
{
    private const string VoiceOverFolder = "Audio/VO/";
    private const float VoiceOverFadeTime = 0.2f;
    private const float VoiceOverFadeFrom = 0.5f;

    /// <summary>
    /// Plays a voice-over in the current language; the voice-overs still playing fade out over 0.2 s as it starts.
    /// An effect or unknown value throws "Unhandled Sound enum" and leaves the playing ones alone.
    /// </summary>
    public void PlayVoiceOver(SFXType type)
    {
        string key = VoiceOverKey(type);
        // Sources whose emitters have gone have nothing left to fade.
        _voAudioSources.RemoveAll(source => !source.Alive());
        foreach (var source in _voAudioSources) StartCoroutine(FadeSource(source, VoiceOverFadeTime, false, VoiceOverFadeFrom));
        _voAudioSources.Add(PlayVoice(key));
    }

    /// <summary>Plays a voice-over once in the current language; null when its clip is missing for that language.</summary>
    public AudioSource? PlayVO(SFXType type) => PlayVoice(VoiceOverKey(type));

    /// <summary>Fades the volume of <paramref name="source"/> between 0 and <paramref name="maxVol"/> over scaled frame time.</summary>
    public IEnumerator FadeSource(AudioSource? source, float fadeTime, bool fadeIn, float maxVol) =>
        FadeSource(source, fadeTime, fadeIn, null, maxVol);

    /// <summary>As the other form, calling <paramref name="onComplete"/> once the volume has arrived.</summary>
    public IEnumerator FadeSource(AudioSource? source, float fadeTime, bool fadeIn, Action? onComplete, float maxVol)
    {
        if (!source.Alive()) yield break;
        float t = 0f;
        float from = fadeIn ? 0f : maxVol;
        float to = fadeIn ? maxVol : 0f;
        source.Volume = from;
        while (t < fadeTime)
        {
            yield return null;
            if (!source.Alive()) yield break;
            t += Time.DeltaTime;
            source.Volume = from + (to - from) * Math.Min(t / fadeTime, 1f);
        }
        source.Volume = to;
        onComplete?.Invoke();
    }

    /// <summary>
    /// One clip of <paramref name="clipGroup"/>, chosen uniformly by the cosmetic generator: a sound may play on one
    /// phone only, and must not move the race generator both phones keep in step.
    /// </summary>
    public static AudioClip GetRandomClip(IReadOnlyList<AudioClip>? clipGroup)
    {
        if (clipGroup is null || clipGroup.Count == 0) throw new InvalidOperationException("Did you forget to initialize the clip group?");
        return clipGroup[EngineRandom.Cosmetic.Range(0, clipGroup.Count)];
    }

    private AudioSource? PlayVoice(string key)
    {
        var localization = LocalizationService.I ?? throw new InvalidOperationException("AudioService: voice-overs need the localization service");
        return PlaySound(Resources.Load<AudioClip>(VoiceOverFolder + localization.Get(key)), false);
    }

    private static string VoiceOverKey(SFXType type) => type switch
    {
        SFXType.AttackCollected => "vo-attack-collected",
        SFXType.Countdown => "vo-countdown",
        SFXType.OrangeWin => "vo-car-orange-win",
        SFXType.BlueWin => "vo-car-blue-win",
        SFXType.CarFire => "vo-car-fire",
        SFXType.TireDamage => "vo-tire-damage",
        SFXType.DefenseSuccess => "vo-defense-success",
        SFXType.LapsLeftThirty => "vo-laps-left-30",
        SFXType.LapsLeftTen => "vo-laps-left-10",
        SFXType.Welcome => "vo-welcome",
        SFXType.BatteryLow => "vo-battery-low",
        SFXType.LapsLeftTwenty => "vo-laps-left-20",
        SFXType.MinigameFireWin => "vo-minigame-fire-win",
        SFXType.MinigameTireWin => "vo-minigame-tire-win",
        SFXType.Loop => "vo-attack-available",
        SFXType.YellowFlagAlert => "vo-yellow-flag-alert",
        SFXType.DefenseLoss => "vo-defense-lose",
        SFXType.YellowFlagOrange => "vo-yellow-flag-orange",
        SFXType.YellowFlagBlue => "vo-yellow-flag-blue",
        _ => throw new ArgumentException("Unhandled Sound enum"),
    };
}
