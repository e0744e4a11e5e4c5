namespace Kovarin;

/// <summary>
/// Every sound of the game. Effects and music are played with <c>AudioService.PlaySFX</c>, voice-overs with
/// <c>AudioService.PlayVoiceOver</c>; each operation refuses the other's values. 17 is not used.
/// </summary>
public enum SFXType
{
    None = 0,
    AttackActivated = 1,
    BackgroundNoise = 2,
    CrowdShocked = 3,
    CrowdCheer = 4,
    AttackCollected = 5,
    ButtonTap = 6,
    ChargingLoop = 7,
    Countdown = 8,
    TrackInit = 9,
    AttackHit = 10,
    EndGameBGM = 11,
    OrangeWin = 12,
    BlueWin = 13,
    CarFire = 14,
    TireDamage = 15,
    DefenseSuccess = 16,
    LapsLeftThirty = 18,
    LapsLeftTen = 19,
    Welcome = 20,
    RebuildBGM = 21,
    RepairBGM = 22,
    TireAttach = 23,
    ActivateCharge = 24,
    LobbyBGM = 25,
    UIError = 26,
    EngineRev = 27,
    DefenseGameBGM = 28,
    CarLaunched = 29,
    BatteryLow = 30,
    CrowdNoiseBGM = 31,
    LapsLeftTwenty = 32,
    MinigameFireWin = 33,
    MinigameTireWin = 34,
    Loop = 35,
    YellowFlagAlert = 36,
    DefenseLoss = 37,
    YellowFlagOrange = 38,
    YellowFlagBlue = 39,
}
