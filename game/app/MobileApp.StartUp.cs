/*
 * Takes the app from its creation to its first screen, then runs the menu screens around the race:
 * home, players, options, videos, info dialogs and the firmware check. Awake subscribes to the
 * services and decides whether a firmware check is due; Start then runs the StartUp coroutine,
 * which loads the languages, registers the network handlers and asks for two permissions before
 * GoToFirstScreen. EnterState does the work of arriving on a menu screen and hands the other
 * states to EnterRacePhase. Button handlers note where they were pressed where Back needs it, then
 * ask for the next state. IntroState ties a new user's screens together: 1 from the region popup,
 * 2 once the build video is finished or skipped, 0 again on the firmware screen.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Kovarin.Native;
using Kovarin.UI;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public sealed partial class MobileApp
{
    public const int MinProcessorCount = 2;
    /// <summary>
    /// Both minimums are inclusive: 2 processors with 2048 MB keep full quality, while 4 processors
    /// with 1536 MB do not.
    /// </summary>
    public const long MinMemoryMegabytes = 2048;

    /// <summary>Seconds between the two start-up permission checks, and from entering a lobby screen to its music.</summary>
    public const float StartUpStepSeconds = 1f;

    /// <summary>Stored setting: the chosen language code.</summary>
    public const string LanguageSettingKey = "Language";

    /// <summary>Creation: the animator, the subscriptions, the race's animator, the quality and the firmware-check schedule.</summary>
    protected override void Awake()
    {
        _animator = GameObject.GetComponent<Animator>();
        _transitionController = GameObject.GetComponent<TransitionController>();
        _previousState = MobileAppState.None;
        _state = MobileAppState.Load;
        _nextState = MobileAppState.None;
        // Without a RaceSeed this stays null, and DrawSeed then takes each race's seed from the
        // operating system instead.
        _seeds = RaceSeed is { } seed ? new RandomGenerator(seed) : null;
        // A service that does not exist yet is passed over silently in Subscribe, so the services
        // have to be set up before this object wakes.
        Subscribe();
        DetermineQualitySettings();
        // The development shortcut to a race leaves the track's firmware alone.
        if (!StartInSinglePlayerLobby) CheckForLastFirmwareUpdate();
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Start() => StartCoroutine(StartUp());

    private void Subscribe()
    {
        if (TrackService.I is { } track)
        {
            track.Evt_OnConnected += OnPairedWithTrack;
            track.Evt_OnDisconnected += OnUnpairedFromTrack;
        }
        VORNView.Evt_VORNComplete += VORNComplete;
        if (RaceController is { } race)
        {
            race.Evt_OnRaceComplete += OnRaceComplete;
            race.Animator = this;
        }
        // Only Disconnected is hooked for the object's whole life. Connected is hooked on entering
        // the search screen, and OnConnected removes itself when it runs.
        if (NetService.I is { } net) net.Disconnected += OnDisconnected;
    }

    // The static firmware-view event would otherwise keep this object and its scene alive after a reload.
    private void Unsubscribe()
    {
        VORNView.Evt_VORNComplete -= VORNComplete;
        if (TrackService.I is { } track)
        {
            track.Evt_OnConnected -= OnPairedWithTrack;
            track.Evt_OnDisconnected -= OnUnpairedFromTrack;
        }
        if (RaceController.Alive()) RaceController.Evt_OnRaceComplete -= OnRaceComplete;
        if (NetService.I is { } net)
        {
            net.Disconnected -= OnDisconnected;
            // A search may still be running when the object goes. Removing a handler that is not
            // subscribed does nothing, so this needs no check.
            net.Connected -= OnConnected;
        }
        if (Tracker is { } tracker) tracker.OnTrackingUpdate -= OnTrackingUpdate;
    }

    public void DetermineQualitySettings()
    {
        long memory = SystemInfo.SystemMemorySize;
        int processors = SystemInfo.ProcessorCount;
        Debug.Log("Device Memory: " + memory);
        Debug.Log("Processor Count: " + processors);
        // Falling short on either count is enough to lower the tier and to turn off bloom and HDR.
        if (processors >= MinProcessorCount && memory >= MinMemoryMegabytes) return;
        Debug.LogError("Dropping quality settings");
        Graphics.ActiveTier = GraphicsTier.Tier1;
        // This reaches the cameras listed at this moment; one created later keeps its own
        // settings.
        foreach (var camera in Camera.AllCameras)
        {
            if (camera.GetComponent<BloomRenderer>() is { } bloom) bloom.BloomEnabled = false;
            camera.AllowHDR = false;
        }
    }

    public void CheckForLastFirmwareUpdate() => CheckForLastFirmwareUpdate(DateTime.Now);

    /// <summary>
    /// Works out whether a check is due, by force or by the weekly schedule, and stores the date it
    /// became due rather than the date it was carried out. The flag it sets is read later by
    /// GoToFirstScreen, so this has to run before start-up gets there.
    /// </summary>
    internal void CheckForLastFirmwareUpdate(DateTime now)
    {
        string version = Application.Version;
        string stored = PlayerPrefs.GetString(Config.KeyAppVersion, "0");
        // Null stands for "no date stored yet", which the schedule can tell apart from a stored
        // text.
        string? date = PlayerPrefs.HasKey(Config.KeyLastFirmwareCheck) ? PlayerPrefs.GetString(Config.KeyLastFirmwareCheck, "") : null;
        if (FirmwareCheckSchedule.IsForced(version, stored, Config.IsReturningUser, date))
        {
            SetFirmwareCheckDue();
            // Storing the running version makes the next start compare equal versions. The weekly
            // branch leaves the stored version as it is.
            PlayerPrefs.SetString(Config.KeyAppVersion, version);
            PlayerPrefs.SetString(Config.KeyLastFirmwareCheck, FirmwareCheckSchedule.FormatDate(now));
        }
        else if (FirmwareCheckSchedule.WeekHasPassed(date, now))
        {
            PlayerPrefs.SetString(Config.KeyLastFirmwareCheck, FirmwareCheckSchedule.FormatDate(now));
            SetFirmwareCheckDue();
        }
    }

    private static void SetFirmwareCheckDue()
    {
        if (VORNService.I is { } vorn) vorn.NeedsFirmwareCheck = true;
    }

    /// <summary>The first screen after loading, by user: returning to the firmware screen when a check is due, else to players; new to home.</summary>
    public static MobileAppState FirstScreen(bool isReturningUser, bool needsFirmwareCheck) =>
        !isReturningUser ? MobileAppState.Home : needsFirmwareCheck ? MobileAppState.VORNUpdate : MobileAppState.Players;

    /// <summary>
    /// The order matters: texts are loaded before LanguagesLoaded is raised and before the first
    /// popup, and the first screen is requested only at the end of the permission chain.
    /// </summary>
    private IEnumerator StartUp()
    {
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Input.MultiTouchEnabled = false;
        // The stored choice is applied before InitLanguages runs; with nothing stored, the current
        // language stays.
        if (PlayerPrefs.HasKey(LanguageSettingKey)) Language.Current = PlayerPrefs.GetString(LanguageSettingKey, Language.Current);
        if (LocalizationService.I is { } localization) yield return localization.InitLanguages();
        IsLoaded = true;
        Debug.Log("Languages loaded; the texts are in " + Language.Current);
        if (Chrome.Alive()) Chrome.SetActive(true);
        if (RaceController.Alive())
        {
            RaceController.GameObject.SetActive(true);
            _panelsSettled = false;
        }
        SafeEvents.Invoke(LanguagesLoaded);
        // New users start the intro with the region popup. The development shortcut skips it, so
        // IntroState is not raised for it here.
        if (!Config.IsReturningUser && !StartInSinglePlayerLobby)
        {
            IntroState = 1;
            PopupService.I?.ShowPopup(PopupContentType.RegionSelect, true);
        }
        RegisterNetworkCallbacks();
        yield return null;
        if (Tracker is { } tracker) tracker.OnTrackingUpdate += OnTrackingUpdate;
        // Each prompt runs its callback only once its permission is granted. With both already
        // granted, the first screen is requested about one second after this line, the wait
        // between the two checks.
        ShowPermissionPrompt(NativePermission.PermissionTypes.Location, () => CoroutineService.I?.RunActionSequence(
            new WaitFor(StartUpStepSeconds), () => ShowPermissionPrompt(NativePermission.PermissionTypes.ReadStorage, GoToFirstScreen)));
    }

    private void GoToFirstScreen()
    {
        // The shortcut goes to players rather than straight to the lobby, because entering players
        // resets the connections and then starts the single-player game itself.
        var target = StartInSinglePlayerLobby ? MobileAppState.Players : FirstScreen(Config.IsReturningUser, VORNService.I?.NeedsFirmwareCheck ?? false);
        SetNextState(target);
        UpdateOptionsButton(target);
    }

    private void RegisterNetworkCallbacks()
    {
        if (NetService.I is not { } net) return;
        // These handlers serve messages dispatched on this phone as well as the peer's, so a
        // handler that must treat them differently has to check the sender itself.
        net.Register<AppStateMessage>(HandleAppStateMessage);
        net.Register<AppEventMessage>(HandleAppEventMessage);
        net.Register<SetRaceSettingsMessage>(HandleRaceSettingsMessage);
    }

    /// <summary>
    /// Runs <paramref name="onComplete"/> at once when the permission is granted; otherwise prepares the prompt, which
    /// runs it once the player has granted it, and slides to the prompt screen unless it is already shown.
    /// </summary>
    /// <exception cref="NotImplementedException">The prompt has no presentation for <paramref name="permission"/>.</exception>
    private void ShowPermissionPrompt(NativePermission.PermissionTypes permission, Action? onComplete)
    {
        if (NativePermission.CheckPermission(permission))
        {
            onComplete?.Invoke();
            return;
        }
        // Without a prompt, onComplete is not run, so a chain waiting on it goes no further.
        if (!PermissionPrompt.Alive())
        {
            Debug.LogError("No permission prompt to ask for " + permission + " with");
            return;
        }
        // Setup comes before the state check so that a second permission, asked for while the
        // prompt is showing, replaces the first on the same screen without another slide.
        PermissionPrompt.Setup(permission, onComplete);
        if (_state != MobileAppState.PermissionPrompt) SetNextState(MobileAppState.PermissionPrompt, Kovarin.TransitionStyle.SlideForward);
    }

    /// <summary>
    /// Runs the side effects of arriving on a screen. A state without a case here falls through to
    /// EnterRacePhase, so a new menu screen that needs entry work gets its case in this switch.
    /// </summary>
    private void EnterState(MobileAppState state)
    {
        switch (state)
        {
            case MobileAppState.Home:
                TrackerOff();
                LobbyMusic();
                LoaderService.I?.Cleanup();
                break;
            case MobileAppState.Players:
                // Marking the warning as shown keeps its popup from covering the lobby that the
                // shortcut is about to open.
                if (StartInSinglePlayerLobby) _arWarningShown = true;
                TrackerOff();
                LobbyMusic();
                ShowPermissionPrompt(NativePermission.PermissionTypes.Camera, () => ShowPermissionPrompt(NativePermission.PermissionTypes.Bluetooth, () =>
                {
                    // Returns to players only if a prompt took the player away. With both
                    // permissions granted beforehand the state is not the prompt, and without this
                    // test players would keep requesting itself.
                    if (_state == MobileAppState.PermissionPrompt) SetNextState(MobileAppState.Players, Kovarin.TransitionStyle.SlideForward);
                }));
                if (!_arWarningShown) PopupService.I?.ShowPopup(PopupContentType.ArWarning, true);
                // Being on players means having no track and no opponent. This does not wait for
                // the permission prompts above.
                ResetAllConnections();
                LoaderService.I?.Cleanup();
                if (StartInSinglePlayerLobby)
                {
                    // Cleared before the jump, so that a later return to players stays there.
                    StartInSinglePlayerLobby = false;
                    BtnEvent_DoSingleplayer();
                }
                break;
            case MobileAppState.Options:
                if (SkipButton.Alive()) SkipButton.SetActive(!Config.IsReturningUser);
                break;
            case MobileAppState.VORNUpdate:
                // Reaching the firmware screen ends the intro: from here on
                // BtnEvent_DoPlayerSelect leads to players instead of options.
                if (IntroState == 2 && !Config.IsReturningUser) IntroState = 0;
                break;
            default:
                EnterRacePhase(state);
                break;
        }
    }

    private void TrackerOff()
    {
        if (Tracker is { } tracker) tracker.TrackerEnabled = false;
        // The tracker reports only changes, so the loss is reported by hand; otherwise
        // IsTargetTracked could stay true from the last race and the next scan would start as
        // already tracked.
        OnTrackingUpdate(false);
    }

    private void LobbyMusic()
    {
        if (_lobbyBGMAudioSource.Alive()) return;
        CoroutineService.I?.RunActionSequence(new WaitFor(StartUpStepSeconds), () =>
        {
            // Checked again after the wait, because two screens entered within a second, such as
            // players and then lobby, each schedule a start. The first one to run sets the source
            // and the second finds it alive.
            if (!_lobbyBGMAudioSource.Alive() && !IsDestroyed) _lobbyBGMAudioSource = AudioService.I?.PlaySFX(SFXType.LobbyBGM);
        });
    }

    private void ResetAllConnections()
    {
        UnpairFromTrack();
        IsPairedWithTrack = false;
        if (PairingController.Alive()) PairingController.IsConnected = false;
        if (SearchingController.Alive()) SearchingController.IsConnected = false;
        _isPairing = false;
        if (NetService.I is { } net)
        {
            // The loss checks are disarmed before the link is torn down, so a deliberate exit is
            // not judged as a lost peer.
            net.CheckingNetworkConnection = false;
            net.CancelLobby();
            net.StopNetworkCoroutines();
            net.Connected -= OnConnected;
        }
        // This also cancels the delayed lobby change in OnConnected, which tests the flag after
        // its one-second wait: connect, return to players half a second later, and the slide to
        // the lobby does not happen.
        IsConnected = false;
    }

    public void VORNComplete()
    {
        if (IsDestroyed) return;
        SetNextState(MobileAppState.Players, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoPlayerSelect()
    {
        if (IntroState >= 1)
        {
            SetNextState(MobileAppState.Options, Kovarin.TransitionStyle.SlideForward);
            return;
        }
        // With a network link up, the player goes back to placing cars rather than to players,
        // where entering would drop that link.
        SetNextState(NetService.I is { Online: true } ? MobileAppState.PlaceCars : MobileAppState.Players, Kovarin.TransitionStyle.SlideForward);
        UnpauseIfPaused();
    }

    public void BtnEvent_DoOptions()
    {
        // Noted before the change is requested, while _state is still the screen the button was
        // pressed on.
        _optionsEntranceState = _state;
        SendAppState(MobileAppState.Options, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoHowToBuild()
    {
        _howToBuildEntranceState = _state;
        SetNextState(MobileAppState.HowToBuild, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoHowToPlay()
    {
        _howToPlayEntranceState = _state;
        // Muted rather than stopped: the source stays alive, so LobbyMusic does not start a second
        // one, and BtnEvent_DoFinishedHowToPlay restores the volume.
        if (_lobbyBGMAudioSource.Alive()) _lobbyBGMAudioSource.Volume = 0f;
        SetNextState(MobileAppState.HowToPlay, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoFinishedHowToBuild()
    {
        if (IntroState >= 1) IntroState = 2;
        TreasureAnalyticsService.I?.UploadEvents();
        SetNextState(MobileAppState.Options, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoFinishedHowToPlay()
    {
        // During the intro (1 or 2) the firmware screen follows. At 0 the player returns to
        // options if that was the previous screen, and otherwise goes to players.
        var target = IntroState >= 1 ? MobileAppState.VORNUpdate
            : _previousState == MobileAppState.Options && IntroState == 0 ? MobileAppState.Options : MobileAppState.Players;
        TreasureAnalyticsService.I?.UploadEvents();
        if (_lobbyBGMAudioSource.Alive()) _lobbyBGMAudioSource.Volume = 1f;
        SetNextState(target, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoSkipVideos()
    {
        // Skipping counts as having finished the videos; the value 2 is what lets the firmware
        // screen end the intro.
        IntroState = 2;
        TreasureAnalyticsService.I?.UploadEvents();
        SetNextState(MobileAppState.VORNUpdate, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_CheckForUpdates()
    {
        SetNextState(MobileAppState.VORNUpdate, Kovarin.TransitionStyle.SlideForward);
        VORNService.I?.CheckForUpdates();
    }

    public void BtnEvent_ContinueVORNFailed()
    {
        _optionsEntranceState = _state;
        SendAppState(MobileAppState.Options, Kovarin.TransitionStyle.SlideForward);
        ClosePopup();
    }

    /// <summary>Opens an info dialog (0 the licence, 1 the privacy statement, 2 help); Back returns to this screen.</summary>
    public void ShowInfoDialog(int infoDialog)
    {
        _infoDialogEntranceState = _state;
        InfoDialogController?.SetDialog((InfoDialog)infoDialog);
        SetNextState(MobileAppState.InfoDialog, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_DoEula() => ShowInfoDialog(0);

    public void BtnEvent_DoPrivacyPolicy() => ShowInfoDialog(1);

    public void BtnEvent_DoTroubleshooting() => ShowInfoDialog(2);

    public void BtnEvent_ContinueUpgrade() => ClosePopup();

    public void BtnEvent_ContinueARWarning()
    {
        ClosePopup();
        // Set only when the player confirms, so a warning left unconfirmed comes up again on the
        // next entry to players.
        _arWarningShown = true;
    }

    public void BtnEvent_RegionSelectUS()
    {
        ClosePopup();
        CoroutineService.I?.RunActionSequence(new WaitFor(StartUpStepSeconds), () => PopupService.I?.ShowPopup(PopupContentType.UpgradeAvailable, true));
    }

    public void BtnEvent_RegionSelectMX() => ClosePopup();

    public void BtnEvent_ToggleLanguageSelection() => PopupService.I?.ShowPopup(PopupContentType.LocalizationConfirmation, true);

    /// <summary>Stores the other language and loads the boot scene, which builds every screen again in it.</summary>
    public void BtnEvent_ConfirmLanguageChange()
    {
        // Any current language other than en-US switches to en-US. Language.Current is not touched
        // here: StartUp reads the stored code after the reload.
        PlayerPrefs.SetString(LanguageSettingKey, Language.Current == "en-US" ? "es-MX" : "en-US");
        ClosePopup();
        SceneManager.LoadScene(0);
    }

    public void BtnEvent_CancelLanguageChange() => ClosePopup();

    /// <summary>Opens an address with the system; only web addresses, and only when some network is reachable.</summary>
    public static void OpenURL(string? url)
    {
        // An empty address is a caller's mistake and throws, while a relative or non-web one, such
        // as a mailto link, is only logged and dropped.
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("Invalid URL", nameof(url));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Debug.LogError("OpenURL: only web addresses are opened, not " + url);
            return;
        }
        if (!Config.IsNetworkAvailable) return;
        Application.OpenURL(url);
    }

    private static void ClosePopup()
    {
        if (PopupService.I is not { } popups) return;
        popups.ClosePopup();
        // The dimming is lifted separately from the popup, so handlers here close popups through
        // this method to get both.
        popups.DimBackgroundForPopup(false);
    }
}
