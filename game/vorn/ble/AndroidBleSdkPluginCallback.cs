using Platform.Java;

namespace VORN;

/// <summary>
/// The plug-in's callback interface. The plug-in calls these by name on its own threads; each one only turns
/// its arguments into plain values and hands them to <see cref="Ble"/>, which posts them to the main thread.
/// </summary>
public sealed class AndroidBleSdkPluginCallback : AndroidJavaProxy
{
    public const string JavaInterfaceName = "com.vorn.orlund.blehelperlibrary.vorn.VornBleCallbacks";

    public AndroidBleSdkPluginCallback()
        : base(JavaInterfaceName)
    {
    }

    public void DidBLEManagerStateChangeCallback(bool on) => Ble.DidBLEManagerStateChange(on);

    public void DidDiscoverPeripheralCallback(string? address, string? deviceName, int rssi, string? services) =>
        Ble.DidDiscoverPeripheral(address, deviceName, rssi, services);

    public void DidConnectToPeripheralCallback() => Ble.DidConnectToPeripheral();

    public void DidDisconnectFromPeripheralCallback() => Ble.DidDisconnectFromPeripheral();

    public void DidConnectToNonZephPeripheralCallback() => Ble.DidConnectToNonZephPeripheral();

    public void OTAUpdateProgressCallback(float progress) => Ble.OTAUpdateProgress(progress);

    public void OTAUpdateDidSucceedCallback() => Ble.OTAUpdateDidSucceed();

    public void DidSetZEPHSessionCallback() => Ble.DidSetZEPHSession();

    // The status packets' path, twenty a second: the bytes go into an array the main thread gives back after the event.
    public void DidReceiveDataCallback(AndroidJavaObject? data) => Ble.DidReceiveLentData(AndroidPlugin.ReadBuffer(data, Ble.ReceivedDataBuffers));

    public void DidDiscoverUnknownCharacteristicCallback(string? uuid) => Ble.DidDiscoverUnknownCharacteristic(uuid);

    public void DidReadValueFromUnknownCharacteristicCallback(string? uuid, AndroidJavaObject? data) =>
        Ble.DidReadValueFromUnknownCharacteristic(uuid, AndroidPlugin.ReadBuffer(data));

    public void DidReceiveErrorCallback(int error_code) => Ble.DidReceiveError((Error)error_code, null);

    public void DidReceiveRssiCallback(int rssi) => Ble.DidReceiveRssi(rssi);
}
