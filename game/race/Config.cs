using System.Collections.ObjectModel;
using Engine;

namespace Kovarin;

/// <summary>The game's constants and tunables.</summary>
public static class Config
{
    public const string IsReturningUserKey = "IsReturningUser";
    public const string KeyAppVersion = "APP_VERSION";
    public const string KeyLastFirmwareCheck = "LAST_FIRMWARE_CHECK";
    public const string KeyFirmwareVersion = "FIRMWARE_VERSION";
    public const string KeyTrackUniqueId = "TRACK_UNIQUE_ID";

    public const string LostSightMessage = "Look At Charger";
    public const string BuildVersionPrefix = "v.";
    public const int ReferenceHeight = 1920;
    public const int ReferenceWidth = 1080;
    public const int PictureWidth = 1280;
    public const int PictureHeight = 720;

    public const int NetBroadcastPort = 4000;
    public const int NetBroadcastVersion = 1;
    public const int NetBroadcastSubversion = 0;

    /// <summary>Milliseconds between discovery broadcasts.</summary>
    public const int NetBroadcastInterval = 2000;

    public const int NetListenPort = 4001;
    public const string IosPlatfromKey = "ios";
    public const string AndroidPlatformKey = "android";

    /// <summary>Stored setting that overrides <see cref="NetBroadcastKey"/>.</summary>
    public const string NetBroadcastKeySetting = "NetBroadcastKey";

    public const int DefaultNetBroadcastKey = 0x56514B31;

    /// <summary>Stored settings of the tunables that the debug overlay changes.</summary>
    public const string NetDisconnectTimeoutKey = "NetDisconnectTimeout";
    public const string LoopCooldownKey = "LoopCooldown";
    public const string AttackPenaltyKey = "AttackPenalty";
    public const string AttackRespawnRateKey = "AttackRespawnRate";

    /// <summary>Milliseconds.</summary>
    public static uint NetDisconnectTimeout = 20000;

    /// <summary>Seconds.</summary>
    [DebugProperty(typeof(int))]
    public static int LoopCooldown = 10;

    [DebugProperty(typeof(int))]
    public static int AttackPenalty = 7;

    public static int AttackRespawnRate = 3;

    [DebugProperty(typeof(int))]
    public static int StartingAttackLap = 3;

    [DebugProperty(typeof(int))]
    public static int SuccessiveAttackLapSpawns = 15;

    public static int AttackAvailabilityWindow = 10;

    [DebugProperty(typeof(int))]
    public static int MaxLapOffset = 2;

    /// <summary>Degrees.</summary>
    public static Vector3 MinValidRelativeTrackingAngles = new(-50f, -30f, -10f);

    /// <summary>Degrees.</summary>
    public static Vector3 MaxValidRelativeTrackingAngles = new(15f, 30f, 10f);

    public static float MaxValidTrackingDistance = 1.7f;

    /// <summary>Seconds from a car's loop entry to its loop exit, after which the loop is disarmed.</summary>
    public static float LoopGateLifetime = 1.0f;

    public static float[] AttackTypeOdds = { 0.166f, 0.166f, 0.166f, 0.166f, 0.166f, 0.166f, 0.166f };

    public static float[] AttackTypeWeightedOdds = { 0.05f, 0.10f, 0.35f, 0.05f, 0.10f, 0.35f, 0.0f };

    /// <summary>Names shown to the player. <see cref="AttackType.None"/> and <see cref="AttackType.Trap_LapLoss"/> have none.</summary>
    public static readonly IReadOnlyDictionary<AttackType, string> AttackTypeNames =
        new ReadOnlyDictionary<AttackType, string>(new Dictionary<AttackType, string>
        {
            [AttackType.Elemental_Weak] = "Rocket",
            [AttackType.Elemental_Medium] = "Double Rocket",
            [AttackType.Elemental_Strong] = "Triple Rocket",
            [AttackType.Disrupt_Weak] = "Blade",
            [AttackType.Disrupt_Medium] = "Double Blade",
            [AttackType.Disrupt_Strong] = "Triple Blade",
        });

    /// <summary>
    /// Accepts discovery broadcasts only from this game; every phone must use the same value. Main thread.
    /// </summary>
    public static int NetBroadcastKey => PlayerPrefs.GetInt(NetBroadcastKeySetting, DefaultNetBroadcastKey);

    /// <summary>True when the stored "IsReturningUser" is 1 (absent reads 0). Main thread.</summary>
    public static bool IsReturningUser
    {
        get => PlayerPrefs.GetInt(IsReturningUserKey, 0) == 1;
        set => PlayerPrefs.SetInt(IsReturningUserKey, value ? 1 : 0);
    }

    /// <summary>False only when the device reaches no network at all.</summary>
    public static bool IsNetworkAvailable => NetworkStatus.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Overwrites the four overlay tunables with their stored settings, keeping the current value where none is stored.</summary>
    public static void LoadStoredTunables()
    {
        NetDisconnectTimeout = unchecked((uint)PlayerPrefs.GetInt(NetDisconnectTimeoutKey, unchecked((int)NetDisconnectTimeout)));
        LoopCooldown = PlayerPrefs.GetInt(LoopCooldownKey, LoopCooldown);
        AttackPenalty = PlayerPrefs.GetInt(AttackPenaltyKey, AttackPenalty);
        AttackRespawnRate = PlayerPrefs.GetInt(AttackRespawnRateKey, AttackRespawnRate);
    }

    /// <summary>Stores the four overlay tunables and saves the stored settings.</summary>
    public static void StoreTunables()
    {
        PlayerPrefs.SetInt(NetDisconnectTimeoutKey, unchecked((int)NetDisconnectTimeout));
        PlayerPrefs.SetInt(LoopCooldownKey, LoopCooldown);
        PlayerPrefs.SetInt(AttackPenaltyKey, AttackPenalty);
        PlayerPrefs.SetInt(AttackRespawnRateKey, AttackRespawnRate);
        PlayerPrefs.Save();
    }
}
