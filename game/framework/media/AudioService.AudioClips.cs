/*
 * Holds the clips that ClipOf pairs with a loop flag for PlaySFX; LoadClips fills them from
 * resources by SFXType name. A null field is tolerated: PlaySFX then returns null and warns once
 * per sound type. A new effect needs a field here and an entry in both of those methods.
 */
using Engine;

namespace Kovarin.Service;

public partial class AudioService
{
    /// <summary>The clips set in the scene, one per sound name. Only the effects and music are read from here.</summary>
    public sealed class AudioClips
    {
        public AudioClip? AttackActivated;
        public AudioClip? BackgroundNoise;
        public AudioClip? CrowdShocked;
        public AudioClip? CrowdCheer;
        public AudioClip? ChargingLoop;
        /// <summary>
        /// Left null by LoadClips: PlayVoiceOver finds this sound through a localized key, and
        /// PlaySFX throws for it.
        /// </summary>
        public AudioClip? AttackCollected;
        public AudioClip? AttackHit;
        public AudioClip? TrackInit;
        public AudioClip? Countdown;
        public AudioClip? ButtonTap;
        /// <summary>
        /// Plays once, unlike the other BGM clips, which loop.
        /// </summary>
        public AudioClip? EndGameBGM;
        public AudioClip? OrangeWin;
        public AudioClip? BlueWin;
        public AudioClip? CarFire;
        public AudioClip? TireDamage;
        public AudioClip? DefenseSuccess;
        public AudioClip? LapsLeftThirty;
        public AudioClip? LapsLeftTen;
        public AudioClip? Welcome;
        public AudioClip? RebuildBGM;
        public AudioClip? RepairBGM;
        public AudioClip? TireAttach;
        public AudioClip? ActivateCharge;
        public AudioClip? LobbyBGM;
        public AudioClip? UIError;
        public AudioClip? EngineRev;
        public AudioClip? DefenseGameBGM;
        public AudioClip? CarLaunched;
        public AudioClip? BatteryLow;
        public AudioClip? CrowdNoiseBGM;
        public AudioClip? LapsLeftTwenty;
        public AudioClip? MinigameFireWin;
        public AudioClip? MinigameTireWin;
        /// <summary>
        /// Despite the name, a voice-over played once, under the key "vo-attack-available".
        /// </summary>
        public AudioClip? Loop;
        public AudioClip? YellowFlagAlert;
        public AudioClip? DefenseLoss;
        public AudioClip? YellowFlagOrange;
        public AudioClip? YellowFlagBlue;
    }
}
