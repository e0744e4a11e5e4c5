namespace VORN;

public static partial class Ble
{
    /// <summary>State of the secure device session with the toy.</summary>
    public enum Session
    {
        Invalid = 0,
        Valid = 1,
        Unknown = 2,
    }
}
