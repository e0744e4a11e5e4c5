namespace VORN;

public static partial class Ble
{
    /// <summary>State of the phone's BLE adapter.</summary>
    public enum ManagerState
    {
        Unknown = 0,
        Resetting = 1,
        Unsupported = 2,
        Unauthorized = 3,
        PoweredOff = 4,
        PoweredOn = 5,
    }
}
