namespace Platform.Ble;

/// <summary>The phone's BLE adapter, as "GetBLEManagerState" answers it.</summary>
public enum BleManagerState
{
    Unknown = 0,
    Resetting = 1,
    Unsupported = 2,
    Unauthorized = 3,
    PoweredOff = 4,
    PoweredOn = 5,
}
