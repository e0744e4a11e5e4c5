using Engine;
using VORN;

namespace Kovarin.Service;

public partial class VORNService
{
    /// <summary>Connected, whatever the secure session's state.</summary>
    public bool isConnected => Ble.GetPeripheralState() == Ble.PeripheralState.Connected;

    public void AddListener_Connected(Action handler) => Evt_OnConnected += handler;

    public void AddListener_Disconnected(Action<bool> handler) => Evt_OnDisconnected += handler;

    public void AddListener_ReceivedData(Action<byte[]> handler) => Evt_OnRecievedData += handler;

    public void RemoveListener_Connected(Action handler) => Evt_OnConnected -= handler;

    public void RemoveListener_Disconnected(Action<bool> handler) => Evt_OnDisconnected -= handler;

    public void RemoveListener_ReceivedData(Action<byte[]> handler) => Evt_OnRecievedData -= handler;

    /// <summary>Scans for the track by name; the plug-in ends the scan after its time-out and reports when it found nothing.</summary>
    public void ScanAndConnect()
    {
        if (Ble.GetBLEManagerState() != Ble.ManagerState.PoweredOn)
        {
            Info("BLE should be ON");
            return;
        }
        if (Ble.GetPeripheralState() == Ble.PeripheralState.Connected)
        {
            Info("You are already connected");
            // The firmware screen opened, or its retry pressed, with the track connected: a due check asks for the
            // version now; otherwise (none due, or the release channel could not be reached) the step is over and the
            // track keeps its firmware until the next check.
            if (NeedsFirmwareCheck) TrackService.I?.RequestFirmwareVersion(true);
            else View?.OnConnectToDeviceResult(true);
            return;
        }
        Ble.Scan(null, ScanNames);
    }

    public void StopScan() => Ble.StopScanningForPeripheral();

    public void Disconnect()
    {
        if (Ble.GetPeripheralState() != Ble.PeripheralState.Connected)
        {
            Info("Device should be connected to disconnect");
            return;
        }
        _intentionalDisconnect = true;
        Array.Clear(_commandChain);
        Ble.DisconnectFromPeripheral();
    }

    public void DeInitialize(Action onFinished) => onFinished?.Invoke();

    public void Reconnect() => ScanAndConnect();

    /// <summary>
    /// Sends the packet when a byte changed since the last one sent, or when forced. False when refused: no
    /// connection, or no valid secure session.
    /// </summary>
    public bool SendData(CommandHolder commands, bool forceSend)
    {
        ArgumentNullException.ThrowIfNull(commands);
        if (Ble.GetPeripheralState() != Ble.PeripheralState.Connected)
        {
            Info("Peripheral should be connected to perform this action");
            return false;
        }
        if (Ble.GetZephSessionState() != Ble.Session.Valid)
        {
            Info("ZEPH session should be valid to perform this action");
            return false;
        }
        Span<byte> packet = stackalloc byte[CommandHolder.PacketLength];
        commands.WriteTo(packet);
        bool changed = false;
        for (int i = 0; i < packet.Length; i++)
        {
            if (packet[i] == _commandChain[i]) continue;
            _commandChain[i] = packet[i];
            changed = true;
        }
        // The bridge hands the plug-in its own copy of the array, as a Java call copies it.
        if (changed || forceSend) Ble.SendData(_commandChain, null);
        return true;
    }

    private void OnBLEManagerStateChange(bool on) => Info("BLE Central Manager state: " + (on ? "on" : "off"));

    private void OnDiscoverPeripheral(string? address, string? deviceName, int rssi, string[]? services)
    {
        Info("Did Discover Peripheral: " + deviceName + "\nrssi: " + rssi + "\naddress: " + address
            + "\nservices: " + (services is null ? "" : string.Join(", ", services)));
        // The plug-in filters by the scanned names already; a device under any other name is not the track.
        if (deviceName is not (TrackName or BootloaderName))
        {
            Info("Ignored a device that is not the track: " + deviceName);
            return;
        }
        if (!string.IsNullOrEmpty(address)) PlayerPrefs.SetString(Config.KeyTrackUniqueId, address);
        Ble.ConnectTo(address);
        Ble.StopScanningForPeripheral();
    }

    private void OnConnectToPeripheral()
    {
        Info("Did Connect...");
        View?.UpdateMessage(Localized("vorn-connected-to-track"));
        SafeEvents.Invoke(Evt_OnConnected);
        if (_firmwareUpdateSucceeded)
        {
            View?.OnConnectToDeviceResult(true);
            SetReturningUserFlag();
            return;
        }
        if (!_neededDayZeroUpdate && NeedsFirmwareCheck)
        {
            CancelWaitForFirmwareCheckRoutine();
            _firmwareCheckRoutine = StartCoroutine(WaitForFirmwareCheckTemp());
        }
    }

    private void OnDisconnectFromPeripheral()
    {
        Info("Did Disconnect...");
        bool intentional = _intentionalDisconnect;
        _intentionalDisconnect = false;
        SafeEvents.Invoke(Evt_OnDisconnected, intentional);
        View?.UpdateMessage(Localized("vorn-update-disconnected"));
        View?.OnDisconnected();
    }

    private void OnSetZEPHSession() => Info("ZEPH session was set successfully...");

    private void OnReceiveData(byte[]? bytes)
    {
        if (bytes is null) return;
        SafeEvents.Invoke(Evt_OnRecievedData, bytes);
        if (Debug.IsEnabled(LogType.Log)) Debug.Log("Did receive data (" + bytes.Length + " bytes): " + VORN.Utils.ByteArrayToString(bytes));
    }

    private void OnDiscoverUnknownCharacteristic(string? uuid) => Info("Did Discover Unknown Characteristic: " + uuid);

    private void OnReadValueFromUnknownCharacteristic(string? uuid, byte[]? bytes) =>
        Info("Did Read Value From Unknown Characteristic: " + uuid + "\nbytes: " + (bytes is null ? "" : VORN.Utils.ByteArrayToString(bytes)));

    private void OnReceiveRssi(int rssi) => Info("Did read RSSI for connected peripheral: " + rssi);

    private static void SetReturningUserFlag()
    {
        if (!Config.IsReturningUser) Config.IsReturningUser = true;
    }
}
