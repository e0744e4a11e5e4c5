using Platform.Java;

namespace VORN;

/// <summary>
/// The bridge to the toy makers' BLE plug-in: one bridge object of the plug-in's class, called by Java method
/// name. Where the plug-in is not there (its class is not reachable, or <see cref="Config"/> has not made the
/// bridge yet) every operation does nothing and the queries answer the plug-in's "nothing known" values.
/// Main thread.
/// </summary>
public static class AndroidPlugin
{
    public const string BLE_SDK_BRIDGE = "com.vorn.orlund.blehelperlibrary.VornBleBridge";

    /// <summary>The engine's Java player class, which holds the current activity.</summary>
    public const string PlayerClassName = "com.kovarin.engine.GamePlayer";

    private const string CurrentActivityField = "currentActivity";
    private const string BufferField = "Buffer";

    /// <summary>The application's package identifier, handed to the plug-in when the bridge is made.</summary>
    public static string ApplicationIdentifier { get; set; } = "com.kovarin.velquar";

    public static AndroidJavaClass? activity { get; private set; }

    public static AndroidJavaObject? activityContext { get; private set; }

    /// <summary>Kept here so that the plug-in can go on calling it; replaced at each configuration.</summary>
    public static AndroidBleSdkPluginCallback? androidBleSdkPluginCallback { get; private set; }

    public static AndroidJavaObject? BleBridge { get; private set; }

    /// <summary>Whether the plug-in can be reached at all (on the phone: whether this is Android).</summary>
    public static bool IsAvailable => JavaClassRegistry.IsRegistered(BLE_SDK_BRIDGE);

    /// <summary>
    /// Makes a new callback proxy and a new bridge object. An earlier bridge is disposed first, so that only
    /// the newest one goes on scanning and calling back.
    /// </summary>
    public static void Config()
    {
        if (!IsAvailable) return;
        DisposeBridge();
        activity = JavaClassRegistry.IsRegistered(PlayerClassName) ? new AndroidJavaClass(PlayerClassName) : null;
        activityContext = activity?.GetStatic<AndroidJavaObject?>(CurrentActivityField);
        androidBleSdkPluginCallback = new AndroidBleSdkPluginCallback();
        BleBridge = new AndroidJavaObject(BLE_SDK_BRIDGE, activityContext, androidBleSdkPluginCallback, ApplicationIdentifier);
    }

    public static void Dispose() => Call("Dispose");

    public static void SetDeviceType(Ble.DeviceType type) => Call("SetDeviceType", (int)type);

    public static void SetScanTimeout(int seconds) => Call("SetScanTimeout", seconds);

    public static void AllowReconnection(bool allow) => Call("AllowReconnection", allow);

    public static void SetShouldWriteToTXWithResponse(bool withResponse) => Call("SetShouldWriteToTXWithResponse", withResponse);

    public static void SetManufacturingPublicKey(int kid, byte[]? bytes) => Call("SetManufacturingPublicKey", kid, bytes);

    public static void SetZEPHCharacteristic(string? tx, string? rx, string? factory, string? session) =>
        Call("SetZEPHCharacteristic", tx, rx, factory, session);

    public static int GetBLEManagerState() => Query("GetBLEManagerState", (int)Ble.ManagerState.Unknown);

    /// <summary>The plug-in offers no restart.</summary>
    public static void RestartBLEManager()
    {
    }

    public static void SetBLEManagerState(bool active) => Call("SetBLEManagerState", active);

    public static void Scan(string[]? names, string[]? serviceUUIDs) => Call("Scan", names, serviceUUIDs);

    public static void ConnectTo(string? address) => Call("ConnectTo", address);

    public static void StopScanningForPeripheral() => Call("StopScanning");

    public static void DisconnectFromPeripheral() => Call("Disconnect");

    public static void EnablePeripheralNotifications(bool aEnable) => Call("EnableNotifications", aEnable);

    public static void SetMaxRetryOnConnectFailure(int count) => Call("SetMaxRetryOnConnectFailure", count);

    public static int GetPeripheralState() => Query("GetBleState", (int)Ble.PeripheralState.Disconnected);

    public static int GetZephSessionState() => Query("GetZephSessionState", (int)Ble.Session.Invalid);

    public static void SendData(byte[]? bytes, string? characteristicUuid) => Call("SendData", bytes, characteristicUuid);

    public static void ReadData(string? characteristicUuid) => Call("ReadData", characteristicUuid);

    public static void ReadRssi() => Call("ReadRssi");

    public static byte[]? CreatePublicKey(string? signingPublicKeyPEM) =>
        ReadBuffer(Query<AndroidJavaObject?>("CreatePublicKey", null, signingPublicKeyPEM));

    public static byte[]? CreateSignatureBytes(byte[]? signatureBytes) =>
        ReadBuffer(Query<AndroidJavaObject?>("CreateSignatureBytes", null, signatureBytes));

    public static void StartOTAWithFile(string? path) => Call("StartOTAWithFile", path);

    public static void setIsPaused(bool isPaused) => Call("setIsPaused", isPaused);

    public static bool VerifySignature(byte[]? payload, byte[]? signingKey, byte[]? signature) =>
        Query("VerifySignature", false, payload, signingKey, signature);

    public static void StartSecureOTA(byte[]? payload, string? signingKey, byte[]? signature) =>
        Call("StartSecureOTA", payload, signingKey, signature);

    /// <summary>The plug-in offers no cancel.</summary>
    public static void CancelPeripheralOTA()
    {
    }

    public static void EnableVORNDebugLog(bool enabled) => Call("EnableVORNDebugLog", enabled);

    /// <summary>The bytes a plug-in data object carries in its "Buffer" field; null for no object. Any thread.</summary>
    public static byte[]? ReadBuffer(AndroidJavaObject? data) => data?.Get<byte[]?>(BufferField);

    /// <summary>
    /// The bytes of a data object's "Buffer" field in an array from <paramref name="buffers"/> (null for no object or
    /// no bytes), read in place so that the read itself makes no array. Any thread.
    /// </summary>
    internal static byte[]? ReadBuffer(AndroidJavaObject? data, DataBufferPool buffers)
    {
        if (data is null) return null;
        int length = data.GetArrayLength(BufferField);
        if (length < 0) return null;
        byte[] bytes = buffers.Rent(length);
        data.GetByteArrayRegion(BufferField, bytes);
        return bytes;
    }

    /// <summary>Forgets the bridge and the proxy without telling the plug-in (tests).</summary>
    internal static void Reset()
    {
        activity = null;
        activityContext = null;
        androidBleSdkPluginCallback = null;
        BleBridge = null;
        ApplicationIdentifier = "com.kovarin.velquar";
    }

    private static void DisposeBridge()
    {
        if (BleBridge is null) return;
        try
        {
            Dispose();
        }
        catch (AndroidJavaException e)
        {
            // A bridge that fails to close must not keep the new one from being made.
            Log.PrintException(e);
        }
        BleBridge = null;
    }

    private static void Call(string method, params object?[] args) => BleBridge?.Call(method, args);

    private static T Query<T>(string method, T fallback, params object?[] args)
    {
        var bridge = BleBridge;
        return bridge is null ? fallback : bridge.Call<T>(method, args);
    }
}
