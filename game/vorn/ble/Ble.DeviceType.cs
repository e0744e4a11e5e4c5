namespace VORN;

public static partial class Ble
{
    /// <summary>The BLE chip family of the toy.</summary>
    public enum DeviceType
    {
        NRF = 0,
        NXP = 1,
    }
}
