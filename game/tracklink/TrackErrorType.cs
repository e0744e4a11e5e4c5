namespace Kovarin;

/// <summary>
/// A lane's error code as the track reports it. The track may report codes from 12 to 255 as well; they are
/// kept as their numbers.
/// </summary>
public enum TrackErrorType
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
