using Engine;

namespace Kovarin.Service;

public partial class AudioService
{
    private const string EffectsFolder = "Audio/SFX/";

    /// <summary>
    /// Lets the engine's resources make audio clips from the shipped sound files. Registered anew for every scene,
    /// since the engine forgets it between runs.
    /// </summary>
    internal static void RegisterClipFormat() =>
        AssetConverters.Register<AudioClip>([".ogg", ".wav"], static (bytes, name) =>
        {
            var clip = AudioClip.FromFile(name, bytes, out string error);
            if (clip is null) Debug.LogError($"Sound \"{name}\" cannot be used: {error}");
            return clip;
        }, defaultForExtensions: false);

    /// <summary>The effect and music clips shipped under the resources' "Audio/SFX" folder, one per sound name.</summary>
    internal static AudioClips LoadClips()
    {
        RegisterClipFormat();
        static AudioClip? Clip(SFXType type) => Resources.Load<AudioClip>(EffectsFolder + type);
        return new AudioClips
        {
            AttackActivated = Clip(SFXType.AttackActivated),
            BackgroundNoise = Clip(SFXType.BackgroundNoise),
            CrowdShocked = Clip(SFXType.CrowdShocked),
            CrowdCheer = Clip(SFXType.CrowdCheer),
            ChargingLoop = Clip(SFXType.ChargingLoop),
            AttackHit = Clip(SFXType.AttackHit),
            TrackInit = Clip(SFXType.TrackInit),
            ButtonTap = Clip(SFXType.ButtonTap),
            EndGameBGM = Clip(SFXType.EndGameBGM),
            RebuildBGM = Clip(SFXType.RebuildBGM),
            RepairBGM = Clip(SFXType.RepairBGM),
            TireAttach = Clip(SFXType.TireAttach),
            ActivateCharge = Clip(SFXType.ActivateCharge),
            LobbyBGM = Clip(SFXType.LobbyBGM),
            UIError = Clip(SFXType.UIError),
            EngineRev = Clip(SFXType.EngineRev),
            DefenseGameBGM = Clip(SFXType.DefenseGameBGM),
            CarLaunched = Clip(SFXType.CarLaunched),
            CrowdNoiseBGM = Clip(SFXType.CrowdNoiseBGM),
        };
    }
}
