using Engine;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The app's screen flow. The screens are the states of the animator on this object: the app asks for a screen by
/// its one-shot signal, keeps the screen flags in animator parameters, and hears of every state's entry and exit
/// through a <see cref="MobileAppStateBehaviour"/>. A change asked while a slide runs waits in one waiting slot.
/// Also the race's presentation booleans (<see cref="IRaceAnimator"/>), kept as animator bools.
/// </summary>
public sealed partial class MobileApp : Behaviour, IRaceAnimator
{
    public const string ObjectName = "MobileApp";

    private Animator? _animator;
    private TransitionController? _transitionController;

    private MobileAppState _state = MobileAppState.Load;
    private MobileAppState _nextState = MobileAppState.None;
    private MobileAppState _previousState = MobileAppState.None;
    private MobileAppState _waitingState = MobileAppState.None;
    private TransitionStyle _waitingStateTransition = Kovarin.TransitionStyle.None;
    private MobileAppState _optionsEntranceState = MobileAppState.None;
    private MobileAppState _howToBuildEntranceState = MobileAppState.None;
    private MobileAppState _howToPlayEntranceState = MobileAppState.None;
    private MobileAppState _infoDialogEntranceState = MobileAppState.None;

    // Scene data: the screens' controllers and the shared widgets.
    internal PlaceCarView? PlaceCarView;
    internal LobbySettingsView? LobbySettingsView;
    internal SearchingController? SearchingController;
    internal PairingController? PairingController;
    internal RaceController? RaceController;
    internal RaceEndController? RaceEndController;
    internal ScanningController? ScanningController;
    internal RevealController? RevealController;
    internal KovarinButton? BackButton;
    internal KovarinButton? OptionsButton;
    internal GameObject? SkipButton;
    internal Kovarin.Native.PermissionPromptController? PermissionPrompt;

    /// <summary>The widgets above the panels (back and options buttons), shown once the languages are loaded.</summary>
    internal GameObject? Chrome;

    /// <summary>The AR tracking the scan screen waits for.</summary>
    internal IArTracking? Tracker;

    /// <summary>The race panel's own animator, which shows the pause panel and hides the race controls at the end.</summary>
    internal Animator? RacePanelAnimator;

    /// <summary>With a seed every run draws the same races, one after another; without one each race's seed is fresh.</summary>
    internal int? RaceSeed;

    /// <summary>Development: after the start-up road, go on at once to a single-player lobby.</summary>
    internal bool StartInSinglePlayerLobby;

    private AudioSource? _lobbyBGMAudioSource;
    private bool _crowdNoise;
    private bool _arWarningShown;
    private bool _isPairing;
    private Coroutine? _arReveal;
    private Coroutine? _revealTimeout;
    private bool _intentionalDisconnect;
    private bool _debugLoop;
    private bool _debugIsPitted;
    private bool _panelsSettled = true;
    private bool _raceStarted;
    private RandomGenerator? _seeds;

    /// <summary>Raised once the start routine has loaded the languages.</summary>
    public event Action? LanguagesLoaded;

    public bool IsLoaded { get; private set; }

    /// <summary>The screen last entered; <see cref="MobileAppState.Transition"/> while a change runs.</summary>
    public MobileAppState State => _state;

    /// <summary>The pending target of the running change, or <see cref="MobileAppState.None"/>.</summary>
    public MobileAppState NextState => _nextState;

    public MobileAppState PreviousState => _previousState;

    /// <summary>The change that waits for the running one to end.</summary>
    public (MobileAppState State, TransitionStyle Style) WaitingState => (_waitingState, _waitingStateTransition);

    /// <summary>The app of the active scene, if it has one.</summary>
    public static MobileApp? Find() => GameObject.Find(ObjectName)?.GetComponent<MobileApp>();

    public bool IsInTransition
    {
        get => GetBool("IsInTransition");
        private set => SetBool("IsInTransition", value);
    }

    public int TransitionStyle
    {
        get => GetInt("NumTransitionStyle");
        private set => SetInt("NumTransitionStyle", value);
    }

    public int PreviousPanelState
    {
        get => GetInt("NumPrevStatePanel");
        private set => SetInt("NumPrevStatePanel", value);
    }

    public int IntroState
    {
        get => GetInt("IntroState");
        internal set => SetInt("IntroState", value);
    }

    public bool IsHost
    {
        get => GetBool("IsHost");
        private set => SetBool("IsHost", value);
    }

    public bool IsConnected
    {
        get => GetBool("IsConnected");
        private set => SetBool("IsConnected", value);
    }

    public bool IsOrange
    {
        get => GetBool("IsOrange");
        private set => SetBool("IsOrange", value);
    }

    public bool IsPairedWithTrack
    {
        get => GetBool("IsPairedWithTrack");
        private set => SetBool("IsPairedWithTrack", value);
    }

    public bool IsSinglePlayer
    {
        get => GetBool("IsSinglePlayer");
        private set => SetBool("IsSinglePlayer", value);
    }

    public bool IsTrackerEnabled
    {
        get => GetBool("IsTrackerEnabled");
        private set => SetBool("IsTrackerEnabled", value);
    }

    public bool IsTargetTracked
    {
        get => GetBool("IsTargetTracked");
        private set => SetBool("IsTargetTracked", value);
    }

    public bool IsBackgroundVisible
    {
        get => GetBool("IsBackgroundVisible");
        private set => SetBool("IsBackgroundVisible", value);
    }

    public bool IsFirstPlace
    {
        get => GetBool(nameof(IsFirstPlace));
        set => SetRaceBool(nameof(IsFirstPlace), value);
    }

    public bool IsDefenseMinigame
    {
        get => GetBool(nameof(IsDefenseMinigame));
        set => SetRaceBool(nameof(IsDefenseMinigame), value);
    }

    public bool IsScreenShake
    {
        get => GetBool(nameof(IsScreenShake));
        set => SetRaceBool(nameof(IsScreenShake), value);
    }

    public bool IsRaceGame
    {
        get => GetBool(nameof(IsRaceGame));
        set => SetRaceBool(nameof(IsRaceGame), value);
    }

    public bool IsRacePaused
    {
        get => GetBool(nameof(IsRacePaused));
        set => SetRaceBool(nameof(IsRacePaused), value);
    }

    // The signals of the screen animator, one method each.
    public void DoHome() => Signal("DoHome");
    public void DoPlayers() => Signal("DoPlayers");
    public void DoSearching() => Signal("DoSearching");
    public void DoLobby() => Signal("DoLobby");
    public void DoRace() => Signal("DoRace");
    public void DoPlaceCars() => Signal("DoPlaceCars");
    public void DoScan() => Signal("DoScan");
    public void DoOptions() => Signal("DoOptions");
    public void DoHowToBuild() => Signal("DoHowToBuild");
    public void DoHowToPlay() => Signal("DoHowToPlay");
    public void DoInfoDialog() => Signal("DoInfoDialog");
    public void DoReveal() => Signal("DoReveal");
    public void DoPermissionPrompt() => Signal("DoPermissionPrompt");
    public void DoVORN() => Signal("DoVORN");
    public void DoNext() => Signal("DoNext");
    public void DoBack() => Signal("DoBack");
    public void DoRaceEnd() => Signal("DoRaceEnd");
    public void DoSkipReveal() => Signal("DoSkipReveal");
    public void DoResetReveal() => Signal("DoResetReveal");
    public void DoBrighten() => Signal("DoBrighten");

    private void Signal(string name)
    {
        if (_animator.Alive()) _animator.SetSignal(name);
    }

    private bool GetBool(string name) => _animator.Alive() && _animator.GetBool(name);

    private void SetBool(string name, bool value)
    {
        if (_animator.Alive()) _animator.SetBool(name, value);
    }

    private int GetInt(string name) => _animator.Alive() ? _animator.GetInteger(name) : 0;

    private void SetInt(string name, int value)
    {
        if (_animator.Alive()) _animator.SetInteger(name, value);
    }

    private void SetRaceBool(string name, bool value)
    {
        SetBool(name, value);
        if (RacePanelAnimator.Alive()) RacePanelAnimator.SetBool(name, value);
    }
}
