namespace Kovarin.UI;

/// <summary>What a popup or toast shows.</summary>
public enum PopupContentType
{
    /// <summary>A text-only modal popup.</summary>
    None = 0,
    IncomingAttack = 1,
    AttackSuccess = 2,
    DefendedAttack = 3,
    SufferedAttack = 4,

    /// <summary>The modal popup with the end screen.</summary>
    RaceFinished = 5,
    Charging = 6,
    Penalty = 7,
    CarCrashed = 8,

    /// <summary>A centred toast whose text is the attack's name.</summary>
    CollectedAttack = 9,
    AttackAvailable = 10,
    PushCarIntoPit = 11,
    LostTracking = 12,
    TrackShortCircuit = 13,
    TrackWifiDisconnect = 14,
    TrackBluetoothDisconnect = 15,
    LostSight = 16,
    VORNUpdateFailed = 17,
    LostPlayer = 18,
    ChargingTimeOut = 19,
    TrackBadContact = 20,
    LocalizationConfirmation = 21,
    TrackBadContactCritical = 22,
    ChargeStalled = 23,
    UpgradeAvailable = 24,
    NoWifi = 25,
    RegionSelect = 26,
    ArWarning = 27,
    DebugAssistant = 100,
}
