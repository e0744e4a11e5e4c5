using System.Collections;
using System.Security.Cryptography;
using Engine;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// Stands in for the app's screen controller on the race screen until the screen flow exists: it keeps the race's
/// presentation bools on its animator, loads the languages, connects to the track, starts a single-player race
/// against the computer once connected, answers the pause and popup buttons, and shows the end screen when the
/// race is complete. Scene data; lives on the race scene's "RaceScreen" object.
/// </summary>
public sealed class RaceScreen : Behaviour, IRaceAnimator
{
    public const string ObjectName = "RaceScreen";
    public const string RaceEndSignal = "DoRaceEnd";
    public const int DefaultLapCount = 5;

    /// <summary>Seconds after the win message before the end music and the crowd's cheer.</summary>
    public const float EndMusicDelay = 0.5f;

    /// <summary>Seconds after the end music before the host lowers both pit gates.</summary>
    public const float PitGatesDelay = 1f;

    /// <summary>Seconds the track may take to connect (the scan's own time-out and a margin) before the screen says it was not found.</summary>
    public const float ConnectTimeout = VORNService.ScanTimeoutSeconds + 5f;

    /// <summary>The race screen's canvas, built inactive and shown once the languages are loaded.</summary>
    public GameObject? Screen;

    public RaceController? Race;
    public Animator? ScreenAnimator;
    public KovarinButton? PauseButton;
    public PauseView? PauseView;

    /// <summary>The end screen's buttons: home goes back to the title screen, play again starts a new race.</summary>
    public KovarinButton[] HomeButtons = [];
    public KovarinButton? PlayAgainButton;

    /// <summary>The popup layer's modal buttons this screen answers, by content.</summary>
    public Dictionary<PopupContentType, KovarinButton> PopupButtons = new();

    private bool _connected;
    private bool _raceStarted;
    private bool _reportedNoTrack;

    public bool IsFirstPlace
    {
        get => GetBool(nameof(IsFirstPlace));
        set => SetBool(nameof(IsFirstPlace), value);
    }

    public bool IsDefenseMinigame
    {
        get => GetBool(nameof(IsDefenseMinigame));
        set => SetBool(nameof(IsDefenseMinigame), value);
    }

    public bool IsScreenShake
    {
        get => GetBool(nameof(IsScreenShake));
        set => SetBool(nameof(IsScreenShake), value);
    }

    public bool IsRaceGame
    {
        get => GetBool(nameof(IsRaceGame));
        set => SetBool(nameof(IsRaceGame), value);
    }

    public bool IsRacePaused
    {
        get => GetBool(nameof(IsRacePaused));
        set => SetBool(nameof(IsRacePaused), value);
    }

    /// <summary>The race screen of the active scene, if it has one.</summary>
    public static RaceScreen? Find() => GameObject.Find(ObjectName)?.GetComponent<RaceScreen>();

    /// <summary>Before the race controller starts, which hands this animator to the progress view.</summary>
    protected override void Awake()
    {
        if (Race is { } race)
        {
            race.Animator = this;
            race.Evt_OnRaceComplete += OnRaceComplete;
        }
        RaceEndControllerHooks.LapCount = static (race, ownership) => ownership == Ownership.Mine ? race.MyLapCount : race.OpponentLapCount;
        // The minigames do not exist yet: an incoming attack is only noted, so it goes no further.
        PlayerControllerHooks.StartDefenseMinigame = static type => Debug.Log("Defence minigame for " + type + " is not available; the attack goes no further");
    }

    protected override void OnDestroy()
    {
        if (Race.Alive()) Race.Evt_OnRaceComplete -= OnRaceComplete;
        if (TrackService.I is { } track) track.Evt_OnConnected -= OnTrackConnected;
        RaceEndControllerHooks.Reset();
        PlayerControllerHooks.Reset();
    }

    protected override void Start()
    {
        NetService.I?.Register<AppEventMessage>(HandleAppEventMessage);
        BindButtons();
        StartCoroutine(LoadThenConnect());
    }

    protected override void Update()
    {
        if (Race is not { } race) return;
        if (race.IsRacing && !_raceStarted)
        {
            _raceStarted = true;
            Debug.Log("Race started");
        }
    }

    /// <summary>PauseRace and UnpauseRace, from this phone (local dispatch) or the other.</summary>
    public void HandleAppEventMessage(AppEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Race is not { } race) return;
        switch (message.EventType)
        {
            case AppEventType.PauseRace:
                race.Evt_RacePaused(true);
                break;
            case AppEventType.UnpauseRace:
                race.Evt_RacePaused(false);
                break;
        }
    }

    /// <summary>The race's end: the win message with the end screen, the winner's voice, the end music, then both pit gates down.</summary>
    public void OnRaceComplete(bool isWinner)
    {
        _raceStarted = false;
        RaceSettings settings = RaceSettings.I;
        bool winnerIsOrange = isWinner == settings.IsOrange;
        int mine = Race?.MyLapCount ?? 0;
        int theirs = Race?.OpponentLapCount ?? 0;
        int orange = settings.IsOrange ? mine : theirs;
        int blue = settings.IsOrange ? theirs : mine;
        Debug.Log($"Race finished: {(winnerIsOrange ? "orange" : "blue")} won, orange {orange} laps, blue {blue} laps");

        string text = LocalizationService.I?.Get(isWinner ? "race-end-winner" : "race-end-loser") ?? string.Empty;
        PopupService.I?.ShowWinMessage(text, isWinner, true);
        if (TreasureAnalyticsService.I is { } analytics && TrackService.I is { } track)
        {
            analytics.remaining_battery = track.GetChargeEstimatedADC(Ownership.Mine);
        }
        AudioService.I?.PlayVoiceOver(winnerIsOrange ? SFXType.OrangeWin : SFXType.BlueWin);
        ScreenAnimator?.SetSignal(RaceEndSignal);
        StartCoroutine(EndMusicThenGates());
    }

    private IEnumerator EndMusicThenGates()
    {
        yield return new WaitForSeconds(EndMusicDelay);
        if (AudioService.I is { } audio)
        {
            audio.PlayRaceSFX(SFXType.EndGameBGM);
            audio.PlayRaceSFX(SFXType.CrowdCheer);
        }
        if (NetService.I is not { IsHost: true }) yield break;
        yield return new WaitForSeconds(PitGatesDelay);
        if (TrackService.I is not { } track) yield break;
        track.SetPit(Ownership.Mine, true);
        track.SetPit(Ownership.Theirs, true);
    }

    private IEnumerator LoadThenConnect()
    {
        var localization = LocalizationService.I ?? throw new InvalidOperationException("RaceScreen: there is no localization service");
        yield return localization.InitLanguages();
        if (Screen.Alive()) Screen.SetActive(true);
        RaceSettings settings = RaceSettings.I;
        settings.IsSinglePlayer = true;
        if (settings.LapCount < 1) settings.LapCount = DefaultLapCount;
        Race?.UpdateRaceSettings();
        if (TrackService.I is not { } track)
        {
            ReportNoTrack();
            yield break;
        }
        track.Evt_OnConnected += OnTrackConnected;
        Debug.Log($"Looking for the track: a race of {settings.LapCount} laps against the computer ({settings.AIDifficulty})");
        track.FindTrack();
        float waited = 0f;
        while (!_connected)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
            if (!_connected && waited >= ConnectTimeout)
            {
                ReportNoTrack();
                yield break;
            }
        }
    }

    /// <summary>Once per screen: the host seeds both phones' race and starts the countdown.</summary>
    private void OnTrackConnected()
    {
        if (_connected) return;
        _connected = true;
        if (_reportedNoTrack) ClosePopup();
        if (NetService.I is { } net && net.IsHost) net.Send(new SyncMessage(DrawSeed(), net.Identity.Id), true);
        Race?.StartCountdown();
    }

    /// <summary>
    /// The race's seed over the whole 32-bit range: from the command line's seed through the engine's generator,
    /// so a given seed repeats the race, else from the operating system's secure generator.
    /// </summary>
    internal static int DrawSeed()
    {
        if (RaceStart.Seed is { } seed) return unchecked((int)new RandomGenerator(seed).Next());
        return BitConverter.ToInt32(RandomNumberGenerator.GetBytes(sizeof(int)));
    }

    private void ReportNoTrack()
    {
        _reportedNoTrack = true;
        Debug.LogWarning("The track was not found");
        string text = LocalizationService.I?.Get("vorn-update-failed") ?? "The track was not found.";
        if (PopupService.I is { } popups)
        {
            popups.DimBackgroundForPopup(true);
            popups.ShowPopup(text, true);
        }
    }

    private void BindButtons()
    {
        PauseButton?.OnUp.AddListener(() => Race?.SetPause(true));
        PauseView?.Resume?.OnUp.AddListener(() => Race?.SetPause(false));
        PauseView?.Quit?.OnUp.AddListener(Quit);
        foreach (var home in HomeButtons) home.OnUp.AddListener(static () => SceneManager.LoadScene(GameScenes.Main));
        PlayAgainButton?.OnUp.AddListener(static () => SceneManager.LoadScene(GameScenes.Race));
        foreach (var (content, button) in PopupButtons)
        {
            if (content == PopupContentType.ChargingTimeOut) button.OnUp.AddListener(BtnEvent_ContinueChargingTimeOut);
            else button.OnUp.AddListener(ClosePopup);
        }
    }

    /// <summary>Leaves the pause straight back to racing, then goes back to the title screen.</summary>
    private void Quit()
    {
        if (Race is { IsPaused: true } race) race.DoQuitFromPauseMenu();
        SceneManager.LoadScene(GameScenes.Main);
    }

    /// <summary>The charging time-out popup's continue: the car may leave its pit again.</summary>
    public void BtnEvent_ContinueChargingTimeOut()
    {
        Race?.OpenMyPit();
        ClosePopup();
    }

    private static void ClosePopup()
    {
        if (PopupService.I is not { } popups) return;
        popups.ClosePopup();
        popups.DimBackgroundForPopup(false);
    }

    private bool GetBool(string name) => ScreenAnimator.Alive() && ScreenAnimator.GetBool(name);

    private void SetBool(string name, bool value)
    {
        if (ScreenAnimator.Alive()) ScreenAnimator.SetBool(name, value);
    }
}
