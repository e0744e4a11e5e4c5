/*
 * Exposes the Bluetooth plug-in to Java-style callers: JavaClass finds the constructor and methods
 * below through their attributes, then picks one by name and argument types. The constructor
 * checks the callback proxy and attaches it to the shared central, and Dispose detaches that same
 * proxy. The device methods hand their arguments straight to the central, so this class holds no
 * device state of its own. The key and signature helpers bypass the central and answer from
 * FirmwareSignature.
 */
using Platform.Java;
using Platform.TrackSim;

namespace Platform.Ble;

/// <summary>
/// The plug-in's bridge class as the game constructs it (activity, callback proxy, application id) and calls it
/// by Java method name. Every object made forwards to <see cref="BlePlugin.Central"/>; the newest one's proxy
/// receives the callbacks. Queries answer at once; callbacks come later from the plug-in's own thread.
/// </summary>
public sealed class VornBleBridge
{
    private readonly BleCentral _central;
    /// <summary>
    /// Kept so that Dispose can name the proxy this object attached, since other bridge objects
    /// attach theirs to the same central.
    /// </summary>
    private readonly AndroidJavaProxy _callbacks;

    [JavaConstructor]
    public VornBleBridge(object? activity, AndroidJavaProxy callbacks, string? applicationId)
    {
        // A null proxy does get this far, because the binder accepts null for any reference
        // parameter. Both checks run before Attach, so a rejected proxy never reaches the central.
        ArgumentNullException.ThrowIfNull(callbacks);
        if (callbacks.JavaInterface != VornBleCallbacks.InterfaceName)
            throw new ArgumentException("the callbacks must implement " + VornBleCallbacks.InterfaceName + ", not " + callbacks.JavaInterface, nameof(callbacks));
        // The value is unused, but the parameter has to stay: the binder scores a constructor -1
        // when its parameter count differs from the number of arguments given.
        _ = activity;
        ApplicationId = applicationId;
        _callbacks = callbacks;
        _central = BlePlugin.Central;
        _central.Attach(callbacks);
    }

    public string? ApplicationId { get; }

    [JavaMethod("Dispose")]
    public void Dispose() => _central.Detach(_callbacks);

    [JavaMethod("SetDeviceType")]
    public void SetDeviceType(int type) => _central.SetDeviceType(type);

    /// <summary>
    /// Primitives match by exact type, so a call passing a long finds no method and fails before
    /// the central is reached.
    /// </summary>
    [JavaMethod("SetScanTimeout")]
    public void SetScanTimeout(int seconds) => _central.SetScanTimeout(seconds);

    [JavaMethod("AllowReconnection")]
    public void AllowReconnection(bool allow) => _central.AllowReconnection(allow);

    [JavaMethod("SetShouldWriteToTXWithResponse")]
    public void SetShouldWriteToTXWithResponse(bool withResponse) => _central.SetWriteWithResponse(withResponse);

    [JavaMethod("SetManufacturingPublicKey")]
    public void SetManufacturingPublicKey(int kid, byte[]? bytes) => _central.SetManufacturingPublicKey(kid, bytes);

    [JavaMethod("SetZEPHCharacteristic")]
    public void SetZEPHCharacteristic(string? tx, string? rx, string? factory, string? session) => _central.SetZephCharacteristics(tx, rx, factory, session);

    [JavaMethod("GetBLEManagerState")]
    public int GetBLEManagerState() => _central.GetManagerState();

    [JavaMethod("SetBLEManagerState")]
    public void SetBLEManagerState(bool active) => _central.SetManagerState(active);

    /// <summary>
    /// The binder clones both arrays on the way in, so later changes to the caller's arrays do not
    /// affect the scan.
    /// </summary>
    [JavaMethod("Scan")]
    public void Scan(string[]? names, string[]? serviceUuids) => _central.Scan(names, serviceUuids);

    [JavaMethod("ConnectTo")]
    public void ConnectTo(string? address) => _central.ConnectTo(address);

    [JavaMethod("StopScanning")]
    public void StopScanning() => _central.StopScanning();

    [JavaMethod("Disconnect")]
    public void Disconnect() => _central.Disconnect();

    [JavaMethod("EnableNotifications")]
    public void EnableNotifications(bool enable) => _central.EnableNotifications(enable);

    [JavaMethod("SetMaxRetryOnConnectFailure")]
    public void SetMaxRetryOnConnectFailure(int count) => _central.SetMaxRetryOnConnectFailure(count);

    [JavaMethod("GetBleState")]
    public int GetBleState() => _central.GetPeripheralState();

    [JavaMethod("GetZephSessionState")]
    public int GetZephSessionState() => _central.GetSessionState();

    /// <summary>A missing characteristic means the transmit characteristic.</summary>
    [JavaMethod("SendData")]
    public void SendData(byte[]? bytes, string? characteristicUuid) => _central.SendData(bytes, characteristicUuid);

    [JavaMethod("ReadData")]
    public void ReadData(string? characteristicUuid) => _central.ReadData(characteristicUuid);

    [JavaMethod("ReadRssi")]
    public void ReadRssi() => _central.ReadRssi();

    /// <summary>The key's SubjectPublicKeyInfo bytes in "Buffer", or null for a text that is not a supported public key.</summary>
    [JavaMethod("CreatePublicKey")]
    public BleData? CreatePublicKey(string? signingPublicKeyPem) =>
        FirmwareSignature.PublicKeyFromPem(signingPublicKeyPem) is byte[] key ? new BleData(key) : null;

    /// <summary>
    /// Null in gives null out. Otherwise the BleData leaves wrapped in an AndroidJavaObject, which
    /// requires BleData to be a registered class.
    /// </summary>
    [JavaMethod("CreateSignatureBytes")]
    public BleData? CreateSignatureBytes(byte[]? signatureBytes) =>
        signatureBytes is null ? null : new BleData(FirmwareSignature.SignatureBytes(signatureBytes));

    [JavaMethod("VerifySignature")]
    public bool VerifySignature(byte[]? payload, byte[]? signingKey, byte[]? signature) => FirmwareSignature.Verify(payload, signingKey, signature);

    [JavaMethod("StartOTAWithFile")]
    public void StartOTAWithFile(string? path) => _central.StartOtaWithFile(path);

    /// <summary>
    /// The signing key is text here but a byte array in VerifySignature; passing bytes here matches
    /// no method.
    /// </summary>
    [JavaMethod("StartSecureOTA")]
    public void StartSecureOTA(byte[]? payload, string? signingKey, byte[]? signature) => _central.StartSecureOta(payload, signingKey, signature);

    /// <summary>
    /// The Java name starts in lower case, and the lookup is ordinal, so calling "SetIsPaused"
    /// fails.
    /// </summary>
    [JavaMethod("setIsPaused")]
    public void SetIsPaused(bool isPaused) => _central.SetIsPaused(isPaused);

    [JavaMethod("EnableVORNDebugLog")]
    public void EnableVORNDebugLog(bool enabled) => _central.EnableDebugLog(enabled);
}
