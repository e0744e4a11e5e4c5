/*
 * Holds the names that tie the plug-in to the game's callback proxy: the bridge constructor
 * compares the proxy's interface with InterfaceName, and the other strings are method names for
 * AndroidJavaProxy.Invoke.
 */
namespace Platform.Ble;

/// <summary>The thirteen methods of the game's callback interface, called by name.</summary>
public static class VornBleCallbacks
{
    /// <summary>
    /// Compared character for character; a proxy created with any other name is refused.
    /// </summary>
    public const string InterfaceName = "com.vorn.orlund.blehelperlibrary.vorn.VornBleCallbacks";

    /// <summary>
    /// The values end in "Callback" although the constant names do not. A value must equal the
    /// proxy method's name exactly, case included, or Invoke throws a no-such-method error.
    /// </summary>
    public const string DidBLEManagerStateChange = "DidBLEManagerStateChangeCallback";
    public const string DidDiscoverPeripheral = "DidDiscoverPeripheralCallback";
    public const string DidConnectToPeripheral = "DidConnectToPeripheralCallback";
    public const string DidDisconnectFromPeripheral = "DidDisconnectFromPeripheralCallback";
    public const string DidConnectToNonZephPeripheral = "DidConnectToNonZephPeripheralCallback";
    public const string OTAUpdateProgress = "OTAUpdateProgressCallback";
    public const string OTAUpdateDidSucceed = "OTAUpdateDidSucceedCallback";
    public const string DidSetZEPHSession = "DidSetZEPHSessionCallback";
    public const string DidReceiveData = "DidReceiveDataCallback";
    public const string DidDiscoverUnknownCharacteristic = "DidDiscoverUnknownCharacteristicCallback";
    public const string DidReadValueFromUnknownCharacteristic = "DidReadValueFromUnknownCharacteristicCallback";
    public const string DidReceiveError = "DidReceiveErrorCallback";
    public const string DidReceiveRssi = "DidReceiveRssiCallback";
}
