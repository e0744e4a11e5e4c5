namespace VORN;

/// <summary>
/// The toy platform's BLE facade. Every operation goes to the plug-in; adapter, connection and session states
/// live in the plug-in and are asked for at each use, never kept here. The plug-in's callbacks come back as
/// the events of this class, raised on the main thread. Main thread, except the Did... functions.
/// </summary>
public static partial class Ble
{
    public const int DefaultScanTimeoutSeconds = 10;

    private static DeviceType _deviceType = DeviceType.NRF;

    /// <summary>Drops whatever callbacks were still waiting, makes a new plug-in bridge, and sets the defaults.</summary>
    public static void Config()
    {
        // The queue is made here on the main thread and emptied before the bridge exists: the plug-in may call
        // back from its own thread while the bridge is being made, and that first callback must find a queue
        // and not be dropped with the old bridge's leftovers.
        MainQueue.Shared?.Config();
        AndroidPlugin.Config();
        AllowReconnection(false);
        SetScanTimeout(DefaultScanTimeoutSeconds);
    }

    public static void SetDeviceType(DeviceType type)
    {
        AndroidPlugin.SetDeviceType(type);
        _deviceType = type;
    }

    public static DeviceType GetDeviceType() => _deviceType;

    public static void SetScanTimeout(int seconds) => AndroidPlugin.SetScanTimeout(seconds);

    public static void AllowReconnection(bool allow) => AndroidPlugin.AllowReconnection(allow);

    public static void SetShouldWriteToTXWithResponse(bool withResponse) => AndroidPlugin.SetShouldWriteToTXWithResponse(withResponse);

    public static void SetManufacturingPublicKey(int kid, byte[]? bytes) => AndroidPlugin.SetManufacturingPublicKey(kid, bytes);

    public static void SetZEPHCharacteristic(string? tx, string? rx, string? factory, string? session) =>
        AndroidPlugin.SetZEPHCharacteristic(tx, rx, factory, session);

    public static ManagerState GetBLEManagerState() => (ManagerState)AndroidPlugin.GetBLEManagerState();

    public static void RestartBLEManager() => AndroidPlugin.RestartBLEManager();

    public static void SetBLEManagerState(bool active) => AndroidPlugin.SetBLEManagerState(active);

    /// <summary>Scans for toys by advertised name; nothing happens while the adapter is not powered on.</summary>
    public static void Scan(string[]? serviceUUIDs, string[]? names)
    {
        if (GetBLEManagerState() != ManagerState.PoweredOn) return;
        AndroidPlugin.Scan(names, serviceUUIDs);
    }

    public static void ConnectTo(string? address) => AndroidPlugin.ConnectTo(address);

    public static void StopScanningForPeripheral() => AndroidPlugin.StopScanningForPeripheral();

    public static void DisconnectFromPeripheral() => AndroidPlugin.DisconnectFromPeripheral();

    public static void EnablePeripheralNotifications(bool aEnable) => AndroidPlugin.EnablePeripheralNotifications(aEnable);

    public static void SetMaxRetryOnConnectFailure(int count) => AndroidPlugin.SetMaxRetryOnConnectFailure(count);

    public static PeripheralState GetPeripheralState() => (PeripheralState)AndroidPlugin.GetPeripheralState();

    public static Session GetZephSessionState() => (Session)AndroidPlugin.GetZephSessionState();

    /// <summary>Writes to a characteristic (null: the transmit one); dropped unless connected with a valid session.</summary>
    public static void SendData(byte[]? bytes, string? characteristicUuid = null)
    {
        if (!HasSecureConnection()) return;
        AndroidPlugin.SendData(bytes, characteristicUuid);
    }

    /// <summary>Reads a characteristic; dropped unless connected with a valid session.</summary>
    public static void ReadData(string? characteristicUuid)
    {
        if (!HasSecureConnection()) return;
        AndroidPlugin.ReadData(characteristicUuid);
    }

    /// <summary>Asks for the signal strength of the connected toy; dropped when not connected.</summary>
    public static void ReadRssi()
    {
        if (GetPeripheralState() != PeripheralState.Connected) return;
        AndroidPlugin.ReadRssi();
    }

    /// <summary>Firmware update from a file shipped with the application.</summary>
    public static void StartOTAWithFile(string? path) => AndroidPlugin.StartOTAWithFile(path);

    /// <summary>The secure firmware update from a release: download its payload, then check and transfer it.</summary>
    public static void StartSecureOTA(VORN.Update.ReleaseInfo releaseInfo)
    {
        ArgumentNullException.ThrowIfNull(releaseInfo);
        var downloader = Downloader.Shared;
        if (downloader is null)
        {
            DidReceiveError(Error.FAILED_OTA, null);
            return;
        }
        byte[] signature = releaseInfo.Signature.ToByteArray();
        string signingKey = releaseInfo.SigningKey;
        downloader.OnCompletionHandler = (payload, error) => CompleteSecureOTA(payload, error, signature, signingKey);
        downloader.DownloadPayload(releaseInfo);
    }

    /// <summary>
    /// Checks the payload's signature and, when it holds, hands payload, PEM key and signature as received to
    /// the plug-in's secure transfer. A failed check is reported as INVALID_SIGNATURE_RECEIVED.
    /// </summary>
    public static void StartSecureOTA(byte[]? payload, string? signingKey, byte[]? signature)
    {
        byte[]? signatureBytes = Utils.CreateSignatureBytes(signature);
        byte[]? keyBytes = Utils.CreatePublicKey(signingKey);
        bool verified = payload is not null && keyBytes is not null && signatureBytes is not null
            && Utils.VerifySignature(payload, keyBytes, signatureBytes);
        if (verified) AndroidPlugin.StartSecureOTA(payload, signingKey, signature);
        else DidReceiveError(Error.INVALID_SIGNATURE_RECEIVED, null);
    }

    /// <summary>The end of a release's payload download: a failed download is FAILED_OTA, otherwise the secure update.</summary>
    internal static void CompleteSecureOTA(byte[]? payload, string? error, byte[]? signature, string? signingKey)
    {
        if (error is not null || payload is null)
        {
            DidReceiveError(Error.FAILED_OTA, null);
            return;
        }
        StartSecureOTA(payload, signingKey, signature);
    }

    public static void CancelPeripheralOTA() => AndroidPlugin.CancelPeripheralOTA();

    public static void SetApplicationPaused(bool pauseStatus) => AndroidPlugin.setIsPaused(pauseStatus);

    private static bool HasSecureConnection() =>
        GetPeripheralState() == PeripheralState.Connected && GetZephSessionState() == Session.Valid;
}
