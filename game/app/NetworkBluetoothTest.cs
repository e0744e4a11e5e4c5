/*
 * Polls the LAN and BLE services in Update and folds their flags into two states, which then drive
 * the status texts and decide which buttons are shown. The button handlers look the services up
 * again at each press, and some read the network state left by the last Update. Start subscribes
 * to the connection events of both services and OnDestroy undoes it. Those events end the lobby,
 * switch the track to racing and reconnect after an unintended loss.
 */
using Engine;
using Engine.UI;
using Kovarin.Net;
using Kovarin.Native;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// A developer screen that shows the LAN link and the BLE link to the track and starts and stops each, and
/// toggles this phone's lane's pit gate and loop, through the same services as the real screens.
/// </summary>
public partial class NetworkBluetoothTest : Behaviour
{
    public Text? WifiName;
    public Text? ConnectionStatus;
    public Text? BluetoothStatus;
    public KovarinButton? NetworkConnectButton;
    public KovarinButton? NetworkDisconnectButton;
    public KovarinButton? BluetoothConnectButton;
    public KovarinButton? BluetoothDisconnectButton;
    public KovarinButton? BluetoothPitButton;
    public KovarinButton? BluetoothLoopButton;

    /// <summary>Where the finished full de-initialisation is reported; the log when unset.</summary>
    public Action<string> Report = static line => Debug.Log(line);

    /// <summary>
    /// The last pit value requested here, not read back from the track. It starts false, so the
    /// first press sends true.
    /// </summary>
    private bool _pit;
    private bool _loop;
    private NetworkState _networkState;
    private BluetoothState _bluetoothState;
    /// <summary>
    /// The instance subscribed to in Start, kept so that OnDestroy unsubscribes from that same
    /// object whatever NetService.I holds by then.
    /// </summary>
    private NetService? _net;
    private VORNService? _vorn;

    public NetworkState CurrentNetworkState => _networkState;

    public BluetoothState CurrentBluetoothState => _bluetoothState;

    protected override void Start()
    {
        _net = NetService.I;
        _vorn = VORNService.I;
        // A service that is null at this point is not subscribed to later; the null field makes
        // OnDestroy skip it too.
        if (_net is not null)
        {
            _net.Connected += OnNetConnected;
            _net.Disconnected += OnNetDisconnected;
        }
        if (_vorn is not null)
        {
            _vorn.AddListener_Connected(OnTrackConnected);
            _vorn.AddListener_Disconnected(OnTrackDisconnected);
        }
    }

    protected override void OnDestroy()
    {
        if (_net is not null)
        {
            _net.Connected -= OnNetConnected;
            _net.Disconnected -= OnNetDisconnected;
        }
        if (_vorn is not null)
        {
            _vorn.RemoveListener_Connected(OnTrackConnected);
            _vorn.RemoveListener_Disconnected(OnTrackDisconnected);
        }
    }

    public void ButtonEvt_NetworkConnect() => NetService.I?.StartPairing();

    public void ButtonEvt_NetworkDisconnect()
    {
        if (NetService.I is not { } net) return;
        // While broadcasting or discovering there is a lobby to cancel rather than a link to drop.
        // Searching outranks connected in NetworkStateOf, so a link that is up during a search
        // also takes the CancelLobby path.
        if (_networkState is NetworkState.Client or NetworkState.Host) net.Disconnect();
        else net.CancelLobby();
    }

    public void ButtonEvt_BluetoothConnect()
    {
        if (NetService.I is { IsHost: true }) TrackService.I?.FindTrack();
    }

    public void ButtonEvt_BluetoothDisconnect()
    {
        if (CoroutineService.I is not { } routines || VORNService.I is not { } vorn) return;
        // The steps are listed from scan to link to de-initialisation, so the service is torn down
        // last. Report is read when the callback runs, so a delegate assigned in the meantime is
        // the one called.
        routines.RunActionSequence(
            vorn.StopScan,
            vorn.Disconnect,
            () => vorn.DeInitialize(() => Report("Full Deinit")));
    }

    public void ButtonEvt_BluetoothPit()
    {
        _pit = !_pit;
        // The first argument is true only for a host, as of the last Update. The flag has flipped
        // even when there is no track service to tell.
        TrackService.I?.SetPit(_networkState == NetworkState.Host, _pit);
    }

    public void ButtonEvt_BluetoothLoop()
    {
        _loop = !_loop;
        TrackService.I?.SetLoop(_networkState == NetworkState.Host, _loop);
    }

    /// <summary>
    /// The flags may overlap, so their order decides: scanning and connected both true gives
    /// Scanning.
    /// </summary>
    public static BluetoothState BluetoothStateOf(bool scanning, bool connecting, bool connected) =>
        scanning ? BluetoothState.Scanning
        : connecting ? BluetoothState.Connecting
        : connected ? BluetoothState.Connected
        : BluetoothState.Disconnected;

    /// <summary>
    /// A search hides a link that is up, and isHost counts only once connected: (false, false,
    /// true, true) gives Host, (true, false, true, true) gives BroadcastingDiscovering.
    /// </summary>
    public static NetworkState NetworkStateOf(bool broadcasting, bool discovering, bool connected, bool isHost) =>
        broadcasting || discovering ? NetworkState.BroadcastingDiscovering
        : connected ? isHost ? NetworkState.Host : NetworkState.Client
        : NetworkState.Disconnected;

    /// <summary>The Wi-Fi line: the network's name, or "Disconnected" without one.</summary>
    public static string WifiText(string? name) => string.IsNullOrEmpty(name) ? "Disconnected" : name;

    protected override void Update()
    {
        var vorn = VORNService.I;
        var net = NetService.I;
        _bluetoothState = vorn is null ? BluetoothState.Disconnected : BluetoothStateOf(vorn.IsScanning, vorn.IsConnecting, vorn.isConnected);
        bool searching = net is { IsBroadcasting: true } or { IsDiscovering: true };
        _networkState = net is null ? NetworkState.Disconnected : NetworkStateOf(net.IsBroadcasting, net.IsDiscovering, net.IsConnected, net.IsHost);

        if (WifiName is not null) WifiName.Content = WifiText(ReadWifiName());
        if (ConnectionStatus is not null) ConnectionStatus.Content = _networkState.ToString();
        if (BluetoothStatus is not null) BluetoothStatus.Content = _bluetoothState.ToString();

        // Exactly one of the two network buttons is shown; during a search it is Disconnect, which
        // then cancels.
        bool showConnect = _networkState == NetworkState.Disconnected && !searching;
        Show(NetworkConnectButton, showConnect);
        Show(NetworkDisconnectButton, !showConnect);
        // A host's buttons follow its own BLE state. A client gets no BLE connect or disconnect,
        // and its pit and loop buttons depend on the LAN link instead.
        if (net is null || net.IsHost)
        {
            // Scanning and Connecting also show Disconnect, so an attempt can be stopped midway.
            bool bleConnect = _bluetoothState == BluetoothState.Disconnected;
            Show(BluetoothConnectButton, bleConnect);
            Show(BluetoothDisconnectButton, !bleConnect);
            Show(BluetoothPitButton, _bluetoothState == BluetoothState.Connected);
            Show(BluetoothLoopButton, _bluetoothState == BluetoothState.Connected);
        }
        else
        {
            Show(BluetoothConnectButton, false);
            Show(BluetoothDisconnectButton, false);
            Show(BluetoothPitButton, _networkState == NetworkState.Client);
            Show(BluetoothLoopButton, _networkState == NetworkState.Client);
        }
    }

    /// <summary>
    /// Only the Java bridge's exception becomes null, which WifiText shows as "Disconnected"; other
    /// exceptions leave Update.
    /// </summary>
    private static string? ReadWifiName()
    {
        try
        {
            return NativeShare.GetWifiName();
        }
        catch (Exception e) when (e is Platform.Java.AndroidJavaException)
        {
            return null;
        }
    }

    private static void Show(KovarinButton? button, bool shown)
    {
        // SetActive is called only on a change, since Update comes here every frame; an unassigned
        // button is skipped.
        if (button is not null && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }

    private void OnNetConnected(bool isHost) => NetService.I?.StopLobby();

    private void OnNetDisconnected() => NetService.I?.StopLobby();

    private void OnTrackConnected() => TrackService.I?.SetRacing(true);

    private void OnTrackDisconnected(bool intentionalDisconnect)
    {
        // An intended disconnect, as flagged by the service, must stay down, so only other losses
        // start a reconnect.
        if (!intentionalDisconnect) TrackService.I?.ReconnectToTrack();
    }
}
