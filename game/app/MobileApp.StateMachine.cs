using System.Collections;
using Engine;
using Engine.UI;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public sealed partial class MobileApp
{
    /// <summary>Screens a peer may ask for: the ones the app's own senders ask both phones to show.</summary>
    private static readonly MobileAppState[] PeerRequestable =
        [MobileAppState.PlaceCars, MobileAppState.Scan, MobileAppState.Lobby, MobileAppState.Options, MobileAppState.Race];

    /// <summary>
    /// Asks for a screen. While a change runs the request waits in the slot (a later one replaces it), or is dropped
    /// when it is the change already under way. Otherwise the change starts at once; a request for the screen
    /// already shown changes to it again.
    /// </summary>
    public void SetNextState(MobileAppState nextState, TransitionStyle style)
    {
        if (IsDestroyed) return;
        if (!IsScreen(nextState))
        {
            Debug.LogError("SetNextState: " + nextState + " is not a screen one can change to");
            return;
        }
        // The drop is decided before the direct form runs: the direct form sets the pending target itself, and a
        // None-style change asked during a slide would otherwise always match it and be lost.
        if (IsInTransition)
        {
            if (nextState == _nextState) return;
            _waitingState = nextState;
            _waitingStateTransition = style;
            Debug.Log("Waiting for transition to end...");
            return;
        }
        if (style == Kovarin.TransitionStyle.None) SetNextState(nextState);
        _nextState = nextState;
        _previousState = _state;
        _state = MobileAppState.Transition;
        IsInTransition = true;
        StartCoroutine(StartPanelTransition(_previousState, _nextState, style));
        RecordNavigation();
    }

    /// <summary>The direct form: the screen's signal without a transition routine, for the first screen after loading.</summary>
    public void SetNextState(MobileAppState nextState)
    {
        if (IsDestroyed) return;
        _nextState = nextState;
        switch (nextState)
        {
            case MobileAppState.Home:
                DoHome();
                AudioService.I?.PlayVoiceOver(SFXType.Welcome);
                break;
            case MobileAppState.Players:
                DoPlayers();
                AudioService.I?.PlayVoiceOver(SFXType.Welcome);
                break;
            case MobileAppState.HowToBuild:
                DoHowToBuild();
                break;
            case MobileAppState.VORNUpdate:
                DoVORN();
                break;
        }
        RecordNavigation();
    }

    /// <summary>
    /// A change both phones make. A peer may ask only for the screens the app's senders use, and a change to the
    /// screen already shown, or to the one under way, is not made twice (a second race request would otherwise seed
    /// and count down again).
    /// </summary>
    public void HandleAppStateMessage(AppStateMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsPeerRequestable(message.AppState) || !Enum.IsDefined(message.TransitionStyle))
        {
            Debug.LogWarning("Ignored a screen change to " + message.AppState + " (" + message.TransitionStyle + "): not a change the phones ask of each other");
            return;
        }
        if (message.AppState == _nextState || (message.AppState == _state && _nextState == MobileAppState.None)) return;
        SetNextState(message.AppState, message.TransitionStyle);
    }

    public static bool IsPeerRequestable(MobileAppState state) => Array.IndexOf(PeerRequestable, state) >= 0;

    /// <summary>A state with a screen of its own (not None, Transition, Load; Finished is reached by the race's end signal).</summary>
    public static bool IsScreen(MobileAppState state) =>
        Enum.IsDefined(state) && state is not (MobileAppState.None or MobileAppState.Transition or MobileAppState.Load or MobileAppState.Finished);

    private IEnumerator StartPanelTransition(MobileAppState state, MobileAppState nextState, TransitionStyle style)
    {
        if (style == Kovarin.TransitionStyle.None)
        {
            SetAppAnimatorState(nextState);
            yield break;
        }
        TransitionStyle = (int)style;
        PreviousPanelState = (int)state;
        yield return null;
        if (_transitionController is not { } panels) yield break;
        ReparentPanel(state, panels.CurrentPanel, -1);
        ReparentPanel(nextState, panels.NextPanel, -1);
        ShowPanel(nextState, true);
        SetAppAnimatorState(nextState);
    }

    private void SetAppAnimatorState(MobileAppState state)
    {
        switch (state)
        {
            case MobileAppState.Home: DoHome(); break;
            case MobileAppState.Players: DoPlayers(); break;
            case MobileAppState.Searching: DoSearching(); break;
            case MobileAppState.Lobby: DoLobby(); break;
            case MobileAppState.Race: DoRace(); break;
            case MobileAppState.PlaceCars: DoPlaceCars(); break;
            case MobileAppState.Scan: DoScan(); break;
            case MobileAppState.Options: DoOptions(); break;
            case MobileAppState.HowToBuild: DoHowToBuild(); break;
            case MobileAppState.HowToPlay: DoHowToPlay(); break;
            case MobileAppState.InfoDialog: DoInfoDialog(); break;
            case MobileAppState.Reveal: DoReveal(); break;
            case MobileAppState.PermissionPrompt: DoPermissionPrompt(); break;
            case MobileAppState.VORNUpdate: DoVORN(); break;
            default: DoNext(); break;
        }
    }

    /// <summary>The animation event at the end of every screen change.</summary>
    public void AnimEvent_EndTransition() => StartCoroutine(EndPanelTransition());

    private IEnumerator EndPanelTransition()
    {
        if (TransitionStyle != 0)
        {
            TransitionStyle = 0;
            yield return null;
            PreviousPanelState = 0;
            if (_transitionController is { ScreenCanvas: { } canvas })
            {
                ReparentPanel(_previousState, canvas, 2);
                ReparentPanel(_nextState, canvas, 2);
            }
        }
        IsInTransition = false;
        _nextState = MobileAppState.None;
        ShowOnlyCurrentPanel();
    }

    public RectTransform GetStatePanel(MobileAppState state)
    {
        var lookup = state == MobileAppState.Players ? MobileAppState.Home : state;
        if (_transitionController is { } panels && panels.Panels.TryGetValue(lookup, out var panel) && panel is { } found && found.Alive()) return found;
        throw new InvalidOperationException("Can't ReparentPanel(), Unhandled panel for state [" + state + "]");
    }

    /// <summary>Moves the state's panel under <paramref name="target"/>, keeping its local placement.</summary>
    public void ReparentPanel(MobileAppState state, Transform? target, int siblingIndex)
    {
        var panel = GetStatePanel(state);
        panel.SetParent(target, worldPositionStays: false);
        if (siblingIndex != -1) panel.SiblingIndex = siblingIndex;
    }

    private void ShowPanel(MobileAppState state, bool shown)
    {
        var lookup = state == MobileAppState.Players ? MobileAppState.Home : state;
        if (_transitionController is { } panels && panels.Panels.TryGetValue(lookup, out var panel) && panel.Alive())
        {
            panel.GameObject.SetActive(shown);
        }
    }

    /// <summary>At rest only the current screen's panel is shown.</summary>
    private void ShowOnlyCurrentPanel()
    {
        if (_transitionController is not { } panels) return;
        var lookup = _state == MobileAppState.Players ? MobileAppState.Home : _state;
        panels.Panels.TryGetValue(lookup, out var current);
        // Two screens may share a panel, so each panel is shown or hidden once, by whether it is the current one.
        foreach (var panel in panels.Panels.Values.Distinct())
        {
            if (panel is { } p && p.Alive()) p.GameObject.SetActive(ReferenceEquals(p, current));
        }
    }

    /// <summary>Reported by the state behaviour when the animator enters a screen.</summary>
    public void OnStateEnter(MobileAppState newState)
    {
        _state = newState;
        if (newState == MobileAppState.Transition) return;
        Debug.Log("Screen: " + newState);
        ShowPanel(newState, true);
        if (TransitionStyle == 0 && !IsDestroyed) ShowOnlyCurrentPanel();
        ClearPresentationSignals();
        try
        {
            EnterState(newState);
        }
        finally
        {
            if (TreasureAnalyticsService.I is { } analytics) analytics.navState = newState;
            UpdateBackground(newState);
        }
    }

    /// <summary>Reported by the state behaviour when the animator leaves a screen.</summary>
    public void OnStateExit(MobileAppState oldState)
    {
        if (oldState == MobileAppState.Transition) return;
        if (oldState == MobileAppState.Finished && Tracker is { } tracker) tracker.TrackerEnabled = false;
        if (oldState == MobileAppState.Reveal) StopRevealRoutines();
        UpdateBackButton(_nextState);
        UpdateOptionsButton(_nextState);
    }

    public void UpdateBackground(MobileAppState state) =>
        IsBackgroundVisible = state is not (MobileAppState.Race or MobileAppState.Scan or MobileAppState.Reveal or MobileAppState.Finished);

    public void UpdateBackButton(MobileAppState nextState)
    {
        if (!BackButton.Alive()) return;
        BackButton.Visible = nextState is MobileAppState.Searching or MobileAppState.Lobby or MobileAppState.PlaceCars or MobileAppState.Scan
            or MobileAppState.Reveal or MobileAppState.Options or MobileAppState.HowToBuild or MobileAppState.HowToPlay or MobileAppState.InfoDialog;
    }

    public void UpdateOptionsButton(MobileAppState nextState) =>
        UpdateOptionsButton(IntroState != 1 && nextState is MobileAppState.Home or MobileAppState.Players);

    public void UpdateOptionsButton(bool show)
    {
        if (OptionsButton.Alive()) OptionsButton.Visible = show;
    }

    /// <summary>
    /// Signals for the presentation inside a screen are dropped on every entry, so one left over from an earlier
    /// visit cannot fire on the next.
    /// </summary>
    private void ClearPresentationSignals()
    {
        if (!_animator.Alive()) return;
        _animator.ResetSignal("DoBack");
        _animator.ResetSignal("DoSkipReveal");
        _animator.ResetSignal("DoResetReveal");
        _animator.ResetSignal("DoBrighten");
        _animator.ResetSignal("DoNext");
    }

    /// <summary>Per frame, before the animator: the back key, the screens' rules, then a waiting change.</summary>
    protected override void Update()
    {
        if (!_panelsSettled)
        {
            // A frame after the race panel was shown, so that its components have started and hear the race's messages.
            _panelsSettled = true;
            ShowOnlyCurrentPanel();
        }
        // The desktop's Escape is the phone's back key; it does what the on-screen back button does.
        if (Input.GetKeyUp(KeyCode.Escape)) BtnEvent_DoBack();
        OnStateUpdate();
        DebugService.I?.SyncAppState(_state);
        if (Tracker is { } tracker) IsTrackerEnabled = tracker.TrackerEnabled;
    }

    public void OnStateUpdate()
    {
        switch (_state)
        {
            case MobileAppState.PlaceCars:
                UpdatePlaceCars();
                DecideConnectionLoss();
                break;
            case MobileAppState.Scan:
                DecideConnectionLoss();
                break;
            case MobileAppState.Reveal:
                if (RevealController is { } reveal && PlaceCarView is { } cars) reveal.SetDoneCharging(cars.IsDoneCharging);
                DecideConnectionLoss();
                break;
            case MobileAppState.Race:
                if (!_raceStarted && RaceController is { IsRacing: true })
                {
                    _raceStarted = true;
                    Debug.Log("Race started");
                }
                DecideConnectionLoss();
                break;
            case MobileAppState.Lobby:
                DecideConnectionLoss();
                break;
        }
        if (_nextState == MobileAppState.None && _waitingState != MobileAppState.None)
        {
            var state = _waitingState;
            var style = _waitingStateTransition;
            _waitingState = MobileAppState.None;
            _waitingStateTransition = Kovarin.TransitionStyle.None;
            SetNextState(state, style);
        }
    }

    /// <summary>The on-screen back button, and the back key.</summary>
    public void BtnEvent_DoBack()
    {
        const TransitionStyle back = Kovarin.TransitionStyle.SlideBack;
        switch (_state)
        {
            case MobileAppState.Players:
                SetNextState(IntroState >= 1 ? MobileAppState.HowToPlay : MobileAppState.Home, back);
                break;
            case MobileAppState.Searching:
                NetService.I?.CancelLobby();
                SetNextState(MobileAppState.Players, back);
                break;
            case MobileAppState.Lobby:
                UnpairFromTrack();
                if (IsSinglePlayer)
                {
                    SetNextState(MobileAppState.Players, back);
                }
                else if (NetService.I is { } net && net.MyNetworkConnectionInfo.State != NetworkConnectionMessage.ConnectionStates.PlayerQuit)
                {
                    net.LostPlayer();
                }
                break;
            case MobileAppState.PlaceCars:
            case MobileAppState.Scan:
            case MobileAppState.Reveal:
                SendAppState(MobileAppState.Lobby, back);
                break;
            case MobileAppState.Options:
                switch (IntroState)
                {
                    case 2:
                        IntroState = 1;
                        SetNextState(MobileAppState.HowToBuild, back);
                        break;
                    case 1:
                        SetNextState(MobileAppState.Home, back);
                        break;
                    case 0:
                        SetNextState(_optionsEntranceState, back);
                        break;
                }
                break;
            case MobileAppState.HowToBuild:
                SetNextState(_howToBuildEntranceState, back);
                TreasureAnalyticsService.I?.UploadEvents();
                break;
            case MobileAppState.HowToPlay:
                SetNextState(_howToPlayEntranceState, back);
                TreasureAnalyticsService.I?.UploadEvents();
                break;
            case MobileAppState.InfoDialog:
                SetNextState(_infoDialogEntranceState, back);
                break;
        }
    }

    /// <summary>Sends a screen change to both phones (local dispatch; without a peer only this phone changes).</summary>
    private void SendAppState(MobileAppState state, TransitionStyle style)
    {
        if (NetService.I is { } net) net.Send(new AppStateMessage(state, style, net.Identity.Id), true);
        else SetNextState(state, style);
    }

    private void RecordNavigation()
    {
        if (TreasureAnalyticsService.I is not { } analytics) return;
        analytics.RecordState(_previousState, _nextState);
        analytics.EVT_TD_Navigation();
    }
}
