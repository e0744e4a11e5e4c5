/*
 * Keeps a developer overlay whose visibility is the active state of DebugGroup. InitService loads
 * the stored tunables into Config, and Start hooks up the network events and the console toggle
 * and fills the input fields. Log text goes into _log at any time, but its widgets in _logLines
 * are made only while the overlay is shown and are rebuilt from _log when it opens. SyncAppState
 * picks the visible panels by matching a word for the screen against their names.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Net;
using Kovarin.UI;

namespace Kovarin.Service;

/// <summary>
/// The hidden developer overlay: four quick taps on its hit area show or hide it. It holds per-screen panels, a
/// log of lines from the track link, the network and the computer opponent, the race tunables kept in stored
/// settings, buttons that fake LAN and race events, and the switch of the property editor.
/// </summary>
public partial class DebugService : Service<DebugService>
{
    /// <summary>
    /// The stored value is inverted: 0 means red flag mode is on, 1 means it is off.
    /// </summary>
    public const string RedFlagEnabledKey = "RedFlagEnabled";
    /// <summary>
    /// Given to ShowPanels to hide every panel, which works as long as no panel's name contains it.
    /// </summary>
    public const string HideAllPanelsWord = "JustPutNonsenseInHereAndItWillDisableAllOtherPanels";

    /// <summary>The log keeps this many lines; the oldest go first (the track link adds four per status packet).</summary>
    public const int MaxLogLines = 200;

    private const float TapWindowSeconds = 1f;

    public Transform? ArCameraHolderTransform;
    public Text? DebugText;
    public GameObject? DebugGroup;
    public List<GameObject> DebugPanels = new();
    public DebugInputFields InputFields = new();
    public Text? ConnectedStatus;
    public MobileApp? MobileApp;
    public DebugPropertiesView? DebugPropertiesView;
    public KovarinButton? ConsoleToggle;
    public KovarinScroller? DebugLog;
    public RectTransform? DebugLogContentHolder;
    public Prefab? LogPrefab;
    public KovarinButton? RedFlagToggle;

    private int _toggleTapCount;
    /// <summary>
    /// Makes the gap before the first tap infinite, so that tap starts a new count.
    /// </summary>
    private float _tapTime = float.NegativeInfinity;
    private MobileAppState _state = MobileAppState.None;
    private readonly Queue<string> _log = new();
    /// <summary>
    /// Widgets for the log's lines, oldest first. It can lag behind _log while the overlay is
    /// hidden.
    /// </summary>
    private readonly Queue<GameObject> _logLines = new();
    private float _logHeight;
    private Action<bool>? _consoleListener;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same object it subscribed to,
    /// whatever NetService.I returns by then.
    /// </summary>
    private NetService? _net;

    /// <summary>The log's lines, oldest first.</summary>
    public IReadOnlyCollection<string> LogLines => _log;

    protected override void InitService()
    {
        Config.LoadStoredTunables();
        if (ArCameraHolderTransform is not null)
        {
            ArCameraHolderTransform.Position = Vector3.Zero;
            ArCameraHolderTransform.Rotation = Quaternion.Identity;
        }
    }

    protected override void Start()
    {
        _net = NetService.I;
        if (_net is not null)
        {
            _net.Disconnected += OnNetDisconnected;
            _net.Connected += OnNetConnected;
        }
        // Only a stored 0 switches the toggle on; without a stored value it keeps its own state.
        if (RedFlagToggle is not null && PlayerPrefs.HasKey(RedFlagEnabledKey) && PlayerPrefs.GetInt(RedFlagEnabledKey) == 0)
            RedFlagToggle.Toggled = true;
        if (ConsoleToggle is { } toggle)
        {
            _consoleListener = _ => ToggleConsole(toggle);
            toggle.OnToggle.AddListener(_consoleListener);
        }
        ShowTunables();
    }

    protected override void OnDisable() => ConsoleToggle?.OnToggle.RemoveAllListeners();

    protected override void OnDestroy()
    {
        if (_net is null) return;
        _net.Disconnected -= OnNetDisconnected;
        _net.Connected -= OnNetConnected;
    }

    /// <summary>Adds one line to the overlay's log. Its widget is made only while the overlay is shown.</summary>
    public void AddLogMessage(string message)
    {
        while (_log.Count >= MaxLogLines) _log.Dequeue();
        _log.Enqueue(message);
        // While hidden, storing the text is enough: RebuildLogLines makes the widgets when the
        // overlay opens.
        if (!IsShown) return;
        AddLogLine(message);
        LayOutLog();
    }

    private void AddLogLine(string message)
    {
        if (LogPrefab is null || DebugLogContentHolder is null) return;
        while (_logLines.Count >= MaxLogLines)
        {
            GameObject old = _logLines.Dequeue();
            // Destroy takes effect at the end of the frame, so the line is detached first to leave
            // the holder at once.
            old.Transform.SetParent(null);
            Destroy(old);
        }
        GameObject line = LogPrefab.Instantiate(DebugLogContentHolder);
        if (line.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Content = message;
        _logLines.Enqueue(line);
    }

    /// <summary>
    /// Lines logged while hidden have no widgets, so the old widgets are dropped and the whole log
    /// is made anew; keeping them would show lines twice.
    /// </summary>
    private void RebuildLogLines()
    {
        foreach (GameObject line in _logLines)
        {
            line.Transform.SetParent(null);
            Destroy(line);
        }
        _logLines.Clear();
        foreach (string message in _log) AddLogLine(message);
        LayOutLog();
    }

    public void SetDebugText(string content)
    {
        if (DebugText is not null) DebugText.Content = content;
    }

    /// <summary>Shows the panels of the app's current screen when it changed.</summary>
    public void SyncAppState(MobileAppState state)
    {
        if (state == _state) return;
        _state = state;
        // None and Load have no word, so the panels of the previous screen stay up.
        if (PanelWord(state) is { } word) ShowPanels(word);
    }

    /// <summary>The hit area's tap: the fourth of four taps, each within a second of the one before, switches the overlay.</summary>
    public void DebugBtn_ToggleDebug()
    {
        // Real time: a paused race (time scale 0) must not let any four taps through.
        float now = Time.UnscaledTime;
        // Taps at 0, 0.5, 1.2 and 1.9 s count 1, 2, 3, 4 and switch the overlay, though they span
        // more than a second. A gap of exactly one second already restarts the count at 1.
        if (now - _tapTime < TapWindowSeconds)
        {
            _toggleTapCount++;
            if (_toggleTapCount > 3)
            {
                // Starting again from 0 means a quick fifth tap counts as 1, so switching back
                // takes four more taps.
                _toggleTapCount = 0;
                DebugGroup?.SetActive(!DebugGroup.ActiveSelf);
                if (IsShown) RebuildLogLines();
            }
        }
        else _toggleTapCount = 1;
        _tapTime = now;
    }

    /// <summary>
    /// Without a DebugGroup this is false, so log lines are stored but get no widgets.
    /// </summary>
    public bool IsShown => DebugGroup?.ActiveSelf ?? false;

    public void DebugBtn_TogglePropertyEditor()
    {
        if (DebugPropertiesView is null) return;
        if (DebugPropertiesView.GameObject.ActiveSelf)
        {
            // Brings back the current screen's panels, which opening the editor had hidden. In
            // None or Load there is no word and the panels stay as they are.
            if (PanelWord(_state) is { } word) ShowPanels(word);
            DebugPropertiesView.GameObject.SetActive(false);
        }
        else
        {
            ShowPanels(HideAllPanelsWord);
            DebugPropertiesView.GameObject.SetActive(true);
        }
    }

    public void DebugBtn_SetAttackPenalty(InputField input)
    {
        // Text that is not a whole number in int range changes neither Config nor the stored
        // value. A leading minus sign is accepted.
        if (!int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return;
        Config.AttackPenalty = value;
        Config.StoreTunables();
    }

    public void DebugBtn_SetAttackRespawn(InputField input)
    {
        if (!int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return;
        Config.AttackRespawnRate = value;
        Config.StoreTunables();
    }

    public void DebugBtn_SetLoopCountdown(InputField input)
    {
        if (!int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return;
        Config.LoopCooldown = value;
        Config.StoreTunables();
    }

    public void DebugBtn_SetNetworkTimeout(InputField input)
    {
        // NumberStyles.None takes digits only, so a sign or a space is rejected along with values
        // beyond uint.
        if (!uint.TryParse(input.Text, NumberStyles.None, CultureInfo.InvariantCulture, out uint value)) return;
        Config.NetDisconnectTimeout = value;
        Config.StoreTunables();
    }

    public void DebugTgl_RedFlagMode(bool redFlagOn) => PlayerPrefs.SetInt(RedFlagEnabledKey, redFlagOn ? 0 : 1);

    public void DebugBtn_DoScan()
    {
        // The scan state is sent through SendIfHost, while the sound and the tracker switch below
        // act on this device whatever the network role.
        if (NetService.I is { } net) net.SendIfHost(new AppStateMessage(MobileAppState.Scan, TransitionStyle.None, net.Identity.Id), true);
        AudioService.I?.PlaySFX(SFXType.EngineRev);
        if (TrackerService.I is { } tracker) tracker.TrackerEnabled = true;
    }

    public void DebugBtn_ReadyOpponent()
    {
        if (NetService.I is not { } net) return;
        // The negated flag names the other car: an orange player sends false, so the event stands
        // for the opponent.
        net.Send(new AppEventMessage(AppEventType.ReadyToRace, !RaceSettings.I.IsOrange, net.Identity.Id), true);
    }

    public void DebugBtn_RecieveAttack()
    {
        if (NetService.I is not { } net) return;
        var attack = RaceController.DEBUG_GetAttackPickUp();
        net.Send(new AttackEventMessage(AttackEventType.LaunchedAttack, attack, !RaceSettings.I.IsOrange, net.Identity.Id), true);
    }

    /// <summary>Ends the running minigame.</summary>
    public void DebugBtn_AbortGame() => MinigameService.I?.AbortGame();

    public void DebugBtn_ToggleHost(bool value) => NetService.I?.SetAlwaysHost();

    /// <summary>Deletes every stored setting of the app, not only the overlay's.</summary>
    public void DebugBtn_ClearPlayerPrefs()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }

    public void Debug_OnConnected(bool isHost) => MobileApp?.OnConnected(isHost);

    public void Debug_OnPairedWithTrack(bool isPaired)
    {
        if (isPaired) MobileApp?.OnPairedWithTrack();
        else MobileApp?.OnUnpairedFromTrack(false);
    }

    public void Debug_OnTrackingChanged(bool trackingFound) => TrackerService.I?.RaiseTrackingUpdate(trackingFound);

    /// <summary>Shows the log exactly while the toggle is on.</summary>
    public void ToggleConsole(KovarinButton toggle) => DebugLog?.GameObject.SetActive(toggle.Toggled);

    /// <summary>Puts the stored tunables into the overlay's fields.</summary>
    private void ShowTunables()
    {
        // The invariant culture matches the parsing in the setters, so a number shown here can be
        // read back unchanged.
        if (InputFields.AttackPenalty is { } a) a.Text = Config.AttackPenalty.ToString(CultureInfo.InvariantCulture);
        if (InputFields.AttackRespawnRate is { } r) r.Text = Config.AttackRespawnRate.ToString(CultureInfo.InvariantCulture);
        if (InputFields.LoopCountdown is { } l) l.Text = Config.LoopCooldown.ToString(CultureInfo.InvariantCulture);
        if (InputFields.NetDisconnectTimeout is { } n) n.Text = Config.NetDisconnectTimeout.ToString(CultureInfo.InvariantCulture);
        if (InputFields.MaxLap is { } m) m.Text = Config.MaxLapOffset.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowPanels(string word)
    {
        // The match is a case-sensitive substring, so one panel can serve several screens: a name
        // containing both "lobby" and "race" is shown on both. Every panel that does not match is
        // hidden.
        foreach (GameObject panel in DebugPanels)
            panel.SetActive(panel.Name.Contains(word, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null word tells callers to leave the panels alone; a state not listed here uses "default".
    /// </summary>
    private static string? PanelWord(MobileAppState state) => state switch
    {
        MobileAppState.None or MobileAppState.Load => null,
        MobileAppState.Home => "home",
        MobileAppState.Players => "players",
        MobileAppState.Searching => "searching",
        MobileAppState.Lobby => "lobby",
        MobileAppState.Race => "race",
        MobileAppState.PlaceCars => "charging",
        MobileAppState.Scan => "scan",
        MobileAppState.Reveal => "reveal",
        _ => "default",
    };

    private void LayOutLog()
    {
        // Stacks the lines downwards by their own heights: heights of 20, 20 and 30 give y
        // positions 0, -20 and -40 and a content height of 70.
        float y = 0f;
        foreach (GameObject line in _logLines)
        {
            if (line.Transform is not RectTransform rect) continue;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -y);
            y += rect.Rect.height;
        }
        _logHeight = y;
        if (DebugLog is { } log)
        {
            // The height is set before scrolling, so the bottom is that of the new content and the
            // latest line comes into view.
            log.SetScrollerContentHeight(_logHeight);
            log.ResetScrollerToBottom();
        }
    }

    private void OnNetDisconnected()
    {
        if (ConnectedStatus is not null) ConnectedStatus.Content = "Disconnected";
    }

    private void OnNetConnected(bool isHost)
    {
        if (ConnectedStatus is not null) ConnectedStatus.Content = isHost ? "Host" : "Client";
    }
}
