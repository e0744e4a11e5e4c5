namespace Platform.TrackSim;

/// <summary>The per-lane error byte of the status packet.</summary>
public enum TrackErrorCode : byte
{
    None = 0,
    MotorTimeOut = 1,
    ChargingDockClosed = 2,
    ChargingDockOpen = 3,
    ChargingDockError = 4,
    DividerForbidden = 5,
    PowerFail = 6,
    BadContact = 7,
    ShortCircuit = 8,
    HighTemperature = 9,
    ChargingTimeout = 10,
    Unknown = 11,
}
