namespace Kovarin.Service;

public partial class TrackService
{
    public bool GetIsInPit(Ownership ownership) => InfoOf(IsOrange(ownership)).IsInPit;

    public bool GetIsInPit(bool isOrange) => GetIsInPit(OwnershipOf(isOrange));

    public bool GetPitIsDown(Ownership ownership) => InfoOf(IsOrange(ownership)).IsPitDown;

    public bool GetPitIsDown(bool isOrange) => GetPitIsDown(OwnershipOf(isOrange));

    public bool GetDidPassLap(Ownership ownership) => InfoOf(IsOrange(ownership)).DidPassLap;

    public bool GetDidPassLap(bool isOrange) => GetDidPassLap(OwnershipOf(isOrange));

    /// <summary>The track's lap count plus the laps carried over disconnections.</summary>
    public int GetLapCount(Ownership ownership)
    {
        PlayerInfo info = InfoOf(IsOrange(ownership));
        return info.LapCount + info.LapCountOffset;
    }

    public int GetLapCount(bool isOrange) => GetLapCount(OwnershipOf(isOrange));

    /// <summary>The last lap time, milliseconds.</summary>
    public float GetLapTime(Ownership ownership) => InfoOf(IsOrange(ownership)).LapTime;

    public float GetLapTime(bool isOrange) => GetLapTime(OwnershipOf(isOrange));

    /// <summary>The battery as the track last measured it, ADC units.</summary>
    public float GetRecordedChargeADC(Ownership ownership) => InfoOf(IsOrange(ownership)).VoltageLevel;

    public float GetRecordedChargeADC(bool isOrange) => GetRecordedChargeADC(OwnershipOf(isOrange));

    /// <summary>The estimated battery, ADC units; 0 before set-up.</summary>
    public float GetChargeEstimatedADC(Ownership ownership) => GetChargeEstimator(ownership)?.CurrentChargeADC ?? 0f;

    public float GetChargeEstimatedADC(bool isOrange) => GetChargeEstimatedADC(OwnershipOf(isOrange));

    /// <summary>The battery level below which the car gets too slow, ADC units.</summary>
    public float GetTooSlowADC(Ownership ownership) => GetChargeEstimator(ownership)?.CurrentTooSlowADC ?? ChargeEstimator.InitialTooSlowADC;

    public float GetTooSlowADC(bool isOrange) => GetTooSlowADC(OwnershipOf(isOrange));

    /// <summary>ADC units per second the pit charges at with the lane's current command.</summary>
    public float GetChargingRate(Ownership ownership) => GetPlayerCommand(ownership).Charge.ChargeSpeed * ADCMaxChargeRate;

    public float GetChargingRate(bool isOrange) => GetChargingRate(OwnershipOf(isOrange));

    public PlayerInfo GetPlayerInfo(Ownership ownership) => InfoOf(IsOrange(ownership));

    public PlayerCommand GetPlayerCommand(Ownership ownership) => CommandOf(IsOrange(ownership));

    /// <summary>The lane's estimator; none before set-up.</summary>
    public ChargeEstimator? GetChargeEstimator(Ownership ownership) =>
        IsOrange(ownership) ? _orangeChargeEstimator : _blueChargeEstimator;

    /// <summary>Whether this phone's own car is in its pit.</summary>
    public bool IsCharging() => GetIsInPit(Ownership.Mine);

    private static bool IsOrange(Ownership ownership) => RaceSettings.I.IsOwnerOrange(ownership);

    private static Ownership OwnershipOf(bool isOrange) => RaceSettings.I.GetOwnership(isOrange);
}
