/*
 * Stands in for the Java bridge object in tests. The members marked as Java constructor and
 * methods are what the code under test calls, and each method stores its name and arguments in one
 * list per instance. The state queries go through Answer, which records the call and returns a
 * settable property. In the other direction, a test uses CallBack to run the proxy on a separate
 * thread. Each instance adds itself to the static Made list, so a test can reach the object that
 * the code under test created through Latest.
 */
using Platform.Java;

namespace Velquar.Tests.Ble;

/// <summary>
/// A fake of the plug-in's bridge class: records every call by Java method name, answers the state queries
/// from settable values, and calls the proxy back from a thread of its own.
/// </summary>
public sealed class FakeBlePlugin
{
    /// <summary>
    /// These names must equal the ones passed to Answer; a query missing here would turn up in
    /// Operations and upset tests that compare the whole sequence.
    /// </summary>
    private static readonly HashSet<string> Queries = new(StringComparer.Ordinal) { "GetBLEManagerState", "GetBleState", "GetZephSessionState" };
    /// <summary>
    /// Guards _calls, because the proxy's handlers may call back into this object from the callback
    /// thread while the test thread reads the list.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<(string Method, object?[] Args)> _calls = new();

    /// <summary>
    /// The properties are set and the object is listed before the greeting, so a handler can
    /// already use Latest. The lock on Made is released first: CallBack blocks until its thread
    /// ends, and a handler reading Latest would otherwise wait for this thread for ever.
    /// </summary>
    [JavaConstructor]
    public FakeBlePlugin(AndroidJavaObject? activity, AndroidJavaProxy callbacks, string applicationId)
    {
        Activity = activity;
        Callbacks = callbacks;
        ApplicationId = applicationId;
        lock (Made) Made.Add(this);
        // As the real plug-in does: it reports the adapter's state from its own thread as soon as it exists.
        if (GreetOnCreation) CallBack(("DidBLEManagerStateChangeCallback", new object?[] { true }));
    }

    /// <summary>Whether each new bridge object reports the adapter's state at once, while it is being made.</summary>
    public static bool GreetOnCreation { get; set; }

    /// <summary>Every bridge object made, oldest first.</summary>
    public static List<FakeBlePlugin> Made { get; } = new();

    /// <summary>
    /// Throws when nothing has been made yet. The list is static, so entries from earlier tests
    /// stay until something clears it.
    /// </summary>
    public static FakeBlePlugin Latest
    {
        get
        {
            lock (Made) return Made[^1];
        }
    }

    public AndroidJavaObject? Activity { get; }
    public AndroidJavaProxy Callbacks { get; }
    public string ApplicationId { get; }

    public int ManagerState { get; set; }
    /// <summary>
    /// Starts at 5 while the other two states start at 0, so a test that needs another peripheral
    /// state must set it before the query.
    /// </summary>
    public int PeripheralState { get; set; } = 5;
    public int SessionState { get; set; }
    /// <summary>
    /// False until a test sets it, so VerifySignature refuses by default.
    /// </summary>
    public bool SignatureHolds { get; set; }

    /// <summary>The calls other than the three state queries, in order.</summary>
    public List<(string Method, object?[] Args)> Operations
    {
        get
        {
            // ToList runs the filter inside the lock and returns a copy, so a caller can walk the
            // result while further calls are being recorded.
            lock (_gate) return _calls.Where(c => !Queries.Contains(c.Method)).ToList();
        }
    }

    /// <summary>
    /// Counts over the full list, so it works for any recorded method and gives 0 for a name that
    /// was not called.
    /// </summary>
    public int QueryCount(string method)
    {
        lock (_gate) return _calls.Count(c => c.Method == method);
    }

    /// <summary>Calls the proxy by name, in this order, from a new thread; returns when the thread has finished.</summary>
    public void CallBack(params (string Method, object?[] Args)[] calls)
    {
        // An exception that escaped the thread would end the test process, so it is kept here and
        // rethrown on the caller's thread, wrapped, after Join.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                // The first call that throws ends the loop, so the calls after it are not made.
                foreach (var (method, args) in calls) Callbacks.Invoke(method, args);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        // The caller is blocked here, so a handler that waits for the calling thread would hang
        // the test.
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("callback failed", failure);
    }

    /// <summary>
    /// Recorded names come from nameof, so renaming one of these methods also changes the name that
    /// tests look for. Dispose is merely recorded; the object goes on answering afterwards.
    /// </summary>
    [JavaMethod] public void Dispose() => Record(nameof(Dispose));
    [JavaMethod] public void SetDeviceType(int type) => Record(nameof(SetDeviceType), type);
    [JavaMethod] public void SetScanTimeout(int seconds) => Record(nameof(SetScanTimeout), seconds);
    [JavaMethod] public void AllowReconnection(bool allow) => Record(nameof(AllowReconnection), allow);
    [JavaMethod] public void SetShouldWriteToTXWithResponse(bool withResponse) => Record(nameof(SetShouldWriteToTXWithResponse), withResponse);
    /// <summary>
    /// The array is stored by reference, so a later change to its contents would show in the
    /// recorded call.
    /// </summary>
    [JavaMethod] public void SetManufacturingPublicKey(int kid, byte[]? key) => Record(nameof(SetManufacturingPublicKey), kid, key);
    [JavaMethod] public void SetZEPHCharacteristic(string? tx, string? rx, string? factory, string? session) =>
        Record(nameof(SetZEPHCharacteristic), tx, rx, factory, session);
    [JavaMethod] public int GetBLEManagerState() => Answer(nameof(GetBLEManagerState), ManagerState);
    [JavaMethod] public void SetBLEManagerState(bool active) => Record(nameof(SetBLEManagerState), active);
    [JavaMethod] public void Scan(string[]? names, string[]? serviceUuids) => Record(nameof(Scan), names, serviceUuids);
    /// <summary>
    /// A null string still counts as one argument: ConnectTo(null) records an array holding a
    /// single null, not an empty array.
    /// </summary>
    [JavaMethod] public void ConnectTo(string? address) => Record(nameof(ConnectTo), address);
    [JavaMethod] public void StopScanning() => Record(nameof(StopScanning));
    [JavaMethod] public void Disconnect() => Record(nameof(Disconnect));
    [JavaMethod] public void EnableNotifications(bool enable) => Record(nameof(EnableNotifications), enable);
    [JavaMethod] public void SetMaxRetryOnConnectFailure(int count) => Record(nameof(SetMaxRetryOnConnectFailure), count);
    [JavaMethod] public int GetBleState() => Answer(nameof(GetBleState), PeripheralState);
    [JavaMethod] public int GetZephSessionState() => Answer(nameof(GetZephSessionState), SessionState);
    [JavaMethod] public void SendData(byte[]? bytes, string? uuid) => Record(nameof(SendData), bytes, uuid);
    [JavaMethod] public void ReadData(string? uuid) => Record(nameof(ReadData), uuid);
    [JavaMethod] public void ReadRssi() => Record(nameof(ReadRssi));
    [JavaMethod] public void StartOTAWithFile(string? path) => Record(nameof(StartOTAWithFile), path);
    [JavaMethod] public void setIsPaused(bool paused) => Record(nameof(setIsPaused), paused);
    [JavaMethod] public void StartSecureOTA(byte[]? payload, string? key, byte[]? signature) => Record(nameof(StartSecureOTA), payload, key, signature);
    [JavaMethod] public void EnableVORNDebugLog(bool enabled) => Record(nameof(EnableVORNDebugLog), enabled);

    /// <summary>Key bytes: "key:" and the PEM text.</summary>
    [JavaMethod]
    public FakeDataBuffer CreatePublicKey(string? pem)
    {
        // A null PEM gives the four bytes of "key:", since joining null to a string adds nothing.
        Record(nameof(CreatePublicKey), pem);
        return new FakeDataBuffer(System.Text.Encoding.ASCII.GetBytes("key:" + pem));
    }

    /// <summary>The signature reversed.</summary>
    [JavaMethod]
    public FakeDataBuffer CreateSignatureBytes(byte[]? signature)
    {
        Record(nameof(CreateSignatureBytes), signature);
        // Works on a copy, so { 1, 2, 3 } gives { 3, 2, 1 } and the caller's array keeps its
        // order; null stays null inside the buffer object.
        return new FakeDataBuffer(signature?.Reverse().ToArray());
    }

    /// <summary>
    /// The answer depends on SignatureHolds alone; tests check the three arguments through the
    /// recorded call.
    /// </summary>
    [JavaMethod]
    public bool VerifySignature(byte[]? payload, byte[]? key, byte[]? signature)
    {
        Record(nameof(VerifySignature), payload, key, signature);
        return SignatureHolds;
    }

    private int Answer(string method, int value)
    {
        Record(method);
        return value;
    }

    /// <summary>
    /// The params array becomes the recorded argument list, and is empty for a method without
    /// arguments.
    /// </summary>
    private void Record(string method, params object?[] args)
    {
        lock (_gate) _calls.Add((method, args));
    }
}
