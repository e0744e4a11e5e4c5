using Platform.Ble;
using Platform.Java;

namespace Platform.Tests.Ble;

/// <summary>
/// A callback proxy that notes, at each data callback, how many bytes its thread has allocated so far, into
/// room made up front, so that noting makes no garbage itself. The data is left unread.
/// </summary>
public sealed class AllocationCountingBleCallbacks() : AndroidJavaProxy(VornBleCallbacks.InterfaceName)
{
    private readonly long[] _allocated = new long[4096];

    public int Count { get; private set; }

    public bool Counting { get; set; }

    /// <summary>The bytes the plug-in's thread allocated between one noted data callback and the next.</summary>
    public long[] BytesBetweenCallbacks()
    {
        var between = new long[Math.Max(0, Count - 1)];
        for (int i = 1; i < Count; i++) between[i - 1] = _allocated[i] - _allocated[i - 1];
        return between;
    }

    public void DidBLEManagerStateChangeCallback(bool on) { }

    public void DidDiscoverPeripheralCallback(string address, string deviceName, int rssi, string services) { }

    public void DidConnectToPeripheralCallback() { }

    public void DidDisconnectFromPeripheralCallback() { }

    public void DidConnectToNonZephPeripheralCallback() { }

    public void OTAUpdateProgressCallback(float progress) { }

    public void OTAUpdateDidSucceedCallback() { }

    public void DidSetZEPHSessionCallback() { }

    public void DidReceiveDataCallback(AndroidJavaObject data)
    {
        if (!Counting || Count == _allocated.Length) return;
        _allocated[Count++] = GC.GetAllocatedBytesForCurrentThread();
    }

    public void DidDiscoverUnknownCharacteristicCallback(string uuid) { }

    public void DidReadValueFromUnknownCharacteristicCallback(string uuid, AndroidJavaObject data) { }

    public void DidReceiveErrorCallback(int errorCode) { }

    public void DidReceiveRssiCallback(int rssi) { }
}
