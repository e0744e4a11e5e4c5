using Engine;
using VORN;

namespace Kovarin.Service;

/// <summary>
/// The game's BLE service: configures the toy platform's library, finds and connects to the track, hands its
/// notifications to <see cref="TrackService"/>, sends the command packet when a byte changed, and runs the
/// phone's side of the track's firmware updates. Main thread only; the library's events arrive through its
/// main-thread queue.
/// </summary>
public partial class VORNService : Service<VORNService>, IBluetoothInterface, IFirmwareCheck
{
    /// <summary>Advertised names: the track, then its bootloader waiting for firmware.</summary>
    public const string TrackName = "QX VELQUAR";

    public const string BootloaderName = "DFU VELQUAR";

    public const string TransmitUuid = "6e400002-b5a3-f393-e0a9-e50e24dcca9e";
    public const string ReceiveUuid = "6e400003-b5a3-f393-e0a9-e50e24dcca9e";
    public const string FactoryUuid = "6e400004-b5a3-f393-e0a9-e50e24dcca9e";
    public const string SessionUuid = "6e400005-b5a3-f393-e0a9-e50e24dcca9e";

    public const int ScanTimeoutSeconds = 15;

    public const string DayZeroImageFile = "TZm58_App_SIGNED_Day0_DFU_20181127.zip";

    public const string DayZeroFirmwareVersion = "1.0";

    public const string ReleaseChannel = "tzm58-production";

    /// <summary>From a connection to the firmware-version request.</summary>
    public const float FirmwareCheckDelaySeconds = 5f;

    private static readonly string[] ScanNames = [TrackName, BootloaderName];

    /// <summary>The connection screen; set in the scene.</summary>
    public VORNView? VORNView;

    /// <summary>The next connection asks the track for its firmware version.</summary>
    public bool NeedsFirmwareCheck { get; set; }

    private readonly byte[] _commandChain = new byte[CommandHolder.PacketLength];
    private Coroutine? _firmwareCheckRoutine;
    private bool _intentionalDisconnect;
    private bool _firmwareUpdateSucceeded;
    private bool _neededDayZeroUpdate;
    private string? _firmwareVersion;
    private bool _subscribed;
    private TrackService? _firmwareVersionSource;
    private Ota? _releaseClient;

    public event Action Evt_OnConnected = static () => { };

    /// <summary>True when <see cref="Disconnect"/> asked for the disconnection.</summary>
    public event Action<bool> Evt_OnDisconnected = static _ => { };

    public event Action<byte[]> Evt_OnRecievedData = static _ => { };

    public bool IsScanning => Ble.GetPeripheralState() == Ble.PeripheralState.Scanning;

    public bool IsConnecting => Ble.GetPeripheralState() == Ble.PeripheralState.Connecting;

    /// <summary>The command packet as last sent to the track (tests).</summary>
    internal ReadOnlySpan<byte> CommandChain => _commandChain;

    /// <summary>Starts a new firmware check: the next connection asks for the version and compares it with the release channel.</summary>
    public void CheckForUpdates()
    {
        _firmwareUpdateSucceeded = false;
        NeedsFirmwareCheck = true;
        _neededDayZeroUpdate = false;
    }

    /// <summary>Stops the delayed firmware-version request when one runs.</summary>
    public void CancelWaitForFirmwareCheckRoutine()
    {
        if (_firmwareCheckRoutine is null) return;
        StopCoroutine(_firmwareCheckRoutine);
        _firmwareCheckRoutine = null;
    }

    /// <summary>Configures the library once; the track service exists by now (it is created first).</summary>
    protected override void InitService()
    {
        Ble.Config();
        Ble.SetDeviceType(Ble.DeviceType.NRF);
        Ble.SetManufacturingPublicKey(ManufacturingKey.KeyId, ManufacturingKey.Load());
        Ble.SetZEPHCharacteristic(TransmitUuid, ReceiveUuid, FactoryUuid, SessionUuid);
        Ble.SetScanTimeout(ScanTimeoutSeconds);
        SubscribeLibrary();
        SubscribeFirmwareVersion();
    }

    // Disabling drops the firmware-version subscription; enabling again takes it back, so the firmware road
    // still works after the service's object was switched off and on.
    protected override void OnEnable()
    {
        if (_subscribed) SubscribeFirmwareVersion();
    }

    protected override void OnDisable() => UnsubscribeFirmwareVersion();

    protected override void OnDestroy()
    {
        UnsubscribeFirmwareVersion();
        if (!_subscribed) return;
        _subscribed = false;
        Ble.OnBLEManagerStateChange -= OnBLEManagerStateChange;
        Ble.OnDiscoverPeripheral -= OnDiscoverPeripheral;
        Ble.OnConnectToPeripheral -= OnConnectToPeripheral;
        Ble.OnDisconnectFromPeripheral -= OnDisconnectFromPeripheral;
        Ble.OnConnectToNonZephPeripheral -= OnConnectToNonZephPeripheral;
        Ble.OnOTAUpdateProgress -= OnOTAUpdateProgress;
        Ble.OnOTAUpdateDidSucceed -= OnOTAUpdateDidSucceed;
        Ble.OnSetZEPHSession -= OnSetZEPHSession;
        Ble.OnReceiveData -= OnReceiveData;
        Ble.OnDiscoverUnknownCharacteristic -= OnDiscoverUnknownCharacteristic;
        Ble.OnReadValueFromUnknownCharacteristic -= OnReadValueFromUnknownCharacteristic;
        Ble.OnReceiveRssi -= OnReceiveRssi;
        Ble.OnReceiveError -= OnReceiveError;
        if (_releaseClient is { } ota)
        {
            ota.OnReceiveReleaseInfo -= OnReceiveReleaseInfo;
            ota.OnReceiveError -= OnReceiveError;
            _releaseClient = null;
        }
    }

    private void SubscribeLibrary()
    {
        if (_subscribed) return;
        _subscribed = true;
        Ble.OnBLEManagerStateChange += OnBLEManagerStateChange;
        Ble.OnDiscoverPeripheral += OnDiscoverPeripheral;
        Ble.OnConnectToPeripheral += OnConnectToPeripheral;
        Ble.OnDisconnectFromPeripheral += OnDisconnectFromPeripheral;
        Ble.OnConnectToNonZephPeripheral += OnConnectToNonZephPeripheral;
        Ble.OnOTAUpdateProgress += OnOTAUpdateProgress;
        Ble.OnOTAUpdateDidSucceed += OnOTAUpdateDidSucceed;
        Ble.OnSetZEPHSession += OnSetZEPHSession;
        Ble.OnReceiveData += OnReceiveData;
        Ble.OnDiscoverUnknownCharacteristic += OnDiscoverUnknownCharacteristic;
        Ble.OnReadValueFromUnknownCharacteristic += OnReadValueFromUnknownCharacteristic;
        Ble.OnReceiveRssi += OnReceiveRssi;
        Ble.OnReceiveError += OnReceiveError;
        _releaseClient = Ota.Shared;
        if (_releaseClient is { } ota)
        {
            ota.OnReceiveReleaseInfo += OnReceiveReleaseInfo;
            ota.OnReceiveError += OnReceiveError;
        }
    }

    private void SubscribeFirmwareVersion()
    {
        if (_firmwareVersionSource is not null || TrackService.I is not { } track) return;
        track.Evt_OnReceivedFWVersion += OnReceiveFWVersion;
        _firmwareVersionSource = track;
    }

    private void UnsubscribeFirmwareVersion()
    {
        if (_firmwareVersionSource is not { } track) return;
        _firmwareVersionSource = null;
        if (track.Alive()) track.Evt_OnReceivedFWVersion -= OnReceiveFWVersion;
    }

    private VORNView? View => VORNView.Alive() ? VORNView : null;

    private static string Localized(string key) => LocalizationService.I?.Get(key) ?? key;

    private static void Info(string line) => Debug.Log(line);
}
