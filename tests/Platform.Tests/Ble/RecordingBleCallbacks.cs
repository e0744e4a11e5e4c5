/*
 * Turns each callback into a short text and keeps it with the thread it came on. Callbacks arrive
 * on the plug-in's thread while tests read from their own, so one lock guards both lists and the
 * properties return snapshots. Tests compare the texts literally, so changing a wording here
 * breaks them.
 */
using Platform.Ble;
using Platform.Java;

namespace Platform.Tests.Ble;

/// <summary>The game's side of the callback interface, writing down each call and the thread it came on.</summary>
public sealed class RecordingBleCallbacks() : AndroidJavaProxy(VornBleCallbacks.InterfaceName)
{
    private readonly object _gate = new();
    private readonly List<(string Call, int Thread)> _calls = [];
    private readonly List<byte[]> _data = [];

    public IReadOnlyList<string> Calls
    {
        // ToList runs the query inside the lock; a bare Select would run later, while the list may
        // be changing.
        get { lock (_gate) return _calls.Select(c => c.Call).ToList(); }
    }

    public IReadOnlyList<int> Threads
    {
        get { lock (_gate) return _calls.Select(c => c.Thread).ToList(); }
    }

    public IReadOnlyList<byte[]> Data
    {
        get { lock (_gate) return _data.ToList(); }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _calls.Clear();
            _data.Clear();
        }
    }

    public void DidBLEManagerStateChangeCallback(bool on) => Add("state " + (on ? "on" : "off"));

    /// <summary>
    /// Leaves out the address and signal strength, so expected texts do not depend on them.
    /// </summary>
    public void DidDiscoverPeripheralCallback(string address, string deviceName, int rssi, string services) =>
        Add("discover " + deviceName + " " + services);

    public void DidConnectToPeripheralCallback() => Add("connected");

    public void DidDisconnectFromPeripheralCallback() => Add("disconnected");

    public void DidConnectToNonZephPeripheralCallback() => Add("connected non-zeph");

    /// <summary>
    /// Drops the value so that tests can count the reports by one fixed text.
    /// </summary>
    public void OTAUpdateProgressCallback(float progress) => Add("progress");

    public void OTAUpdateDidSucceedCallback() => Add("ota succeeded");

    public void DidSetZEPHSessionCallback() => Add("session");

    public void DidReceiveDataCallback(AndroidJavaObject data)
    {
        // The bytes are stored before the call is noted, so whoever sees "data" in Calls also
        // finds its packet in Data.
        lock (_gate) _data.Add(data.Get<byte[]>("Buffer"));
        Add("data");
    }

    public void DidDiscoverUnknownCharacteristicCallback(string uuid) => Add("unknown characteristic");

    public void DidReadValueFromUnknownCharacteristicCallback(string uuid, AndroidJavaObject data) =>
        Add("read " + uuid + " " + data.Get<byte[]>("Buffer").Length);

    public void DidReceiveErrorCallback(int errorCode) => Add("error " + errorCode);

    public void DidReceiveRssiCallback(int rssi) => Add("rssi");

    private void Add(string call)
    {
        // The thread id is the caller's, since Add runs directly inside the callback.
        lock (_gate) _calls.Add((call, Environment.CurrentManagedThreadId));
    }
}
