namespace Platform.Ble;

/// <summary>The connection to the toy, as "GetBleState" answers it.</summary>
public enum BlePeripheralState
{
    Scanning = 0,
    Connecting = 1,
    Reconnecting = 2,
    Connected = 3,
    Disconnecting = 4,
    Disconnected = 5,
}
