namespace VORN;

public static partial class Ble
{
    /// <summary>State of the connection to the toy.</summary>
    public enum PeripheralState
    {
        Scanning = 0,
        Connecting = 1,
        Reconnecting = 2,
        Connected = 3,
        Disconnecting = 4,
        Disconnected = 5,
    }
}
