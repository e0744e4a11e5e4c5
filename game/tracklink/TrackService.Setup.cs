using Engine;
using Kovarin.Net;

namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>Battery drain on the track, ADC units per second.</summary>
    public const float ADCDepletionRate = 2.9f;

    /// <summary>Charging at full speed, ADC units per second.</summary>
    public const float ADCMaxChargeRate = 9.5f;

    /// <summary>A full battery, ADC units.</summary>
    public const float UpperADC = 375f;

    public const float LowerADC = 275f;

    public static readonly byte[] TrackMessageHeader = "QX"u8.ToArray();

    public static readonly byte[] FirmwareMessageHeader = "FW"u8.ToArray();

    /// <summary>Pit display of each lane (with its animator) and the battery display; set by the scene.</summary>
    public GameObject? OrangeCarPit;

    public GameObject? BlueCarPit;

    public GameObject? Battery;

    /// <summary>The track link the scene gives, such as the in-app simulator; without one, the connection service's.</summary>
    internal IBluetoothInterface? Link;

    /// <summary>Plays the laps-left voice-overs; the audio service, set by the scene. None plays without it.</summary>
    internal IVoiceOverPlayer? VoiceOvers;

    /// <summary>Asks for the track's firmware version to be taken again; the connection service, set by the scene.</summary>
    internal IFirmwareCheck? FirmwareCheck;

    private IBluetoothInterface? _sendInterface;
    private PlayerInfo _orangePlayerInfo = new();
    private PlayerInfo _bluePlayerInfo = new();
    private ChargeEstimator? _orangeChargeEstimator;
    private ChargeEstimator? _blueChargeEstimator;
    private int _numErrorTypes = Enum.GetValues<TrackErrorType>().Length;
    private bool _thirtyLapsAnnounced;
    private bool _twentyLapsAnnounced;
    private bool _tenLapsAnnounced;

    /// <summary>Null until the first firmware-version packet is taken.</summary>
    public string? FirmwareVersion { get; private set; }

    /// <summary>The link bound at set-up, or none.</summary>
    internal IBluetoothInterface? SendInterface => _sendInterface;

    /// <summary>Set-up, after every component of the scene was created.</summary>
    protected override void Start()
    {
        _sendInterface = Link ?? VORNService.I;
        if (NetService.I is { } net)
        {
            net.Register<TrackStateMessage>(OnReceivedDataFromHost);
            net.Register<SetPitDownMessage>(OnSetPitDownRequest);
            net.Register<SetPitChargeMessage>(OnSetPitChargeRequest);
            net.Register<SetLoopMessage>(OnSetLoopRequest);
        }
        else
        {
            Debug.LogWarning("TrackService: no NetService, track state is not shared");
        }
        if (_sendInterface is { } link)
        {
            // Reads the event at each connection, so handlers added after set-up are called too.
            link.AddListener_Connected(() => Evt_OnConnected());
            link.AddListener_Disconnected(OnDisconnected);
            link.AddListener_ReceivedData(OnReceivedData);
        }
        else
        {
            Debug.LogError("TrackService: no track link");
        }
        _blueChargeEstimator = new ChargeEstimator(false, this);
        _orangeChargeEstimator = new ChargeEstimator(true, this);
        _numErrorTypes = Enum.GetValues<TrackErrorType>().Length;
    }

    private PlayerInfo InfoOf(bool isOrange) => isOrange ? _orangePlayerInfo : _bluePlayerInfo;

    private PlayerCommand CommandOf(bool isOrange) => isOrange ? _orangePlayerCommand : _bluePlayerCommand;
}
