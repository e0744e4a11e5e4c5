using System.Collections;
using System.Security.Cryptography;
using Engine;
using Kovarin.UI;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public sealed partial class MobileApp
{
    /// <summary>The race panel's bool that is set while the race is over.</summary>
    public const string RaceOverBool = "IsRaceOver";

    /// <summary>Seconds the track must still be tracked after a tracking update on the scan screen before the reveal.</summary>
    public const float ScanConfirmSeconds = 3f;

    /// <summary>Seconds from the reveal's track-start event to its brightening.</summary>
    public const float RevealBrightenSeconds = 2f;

    /// <summary>Seconds after the win message before the end music and the crowd's cheer.</summary>
    public const float EndMusicDelay = 0.5f;

    /// <summary>Seconds after the race's end, or after entering place-cars, before the host lowers both pit gates.</summary>
    public const float PitGatesDelay = 1f;

    /// <summary>Seconds from the reset events to the screen change.</summary>
    public const float ResetDelay = 1f;

    /// <summary>Seconds a two-phone reveal waits for the opponent's readiness after this player's before both go back to the lobby.</summary>
    public const float RevealTimeoutSeconds = 60f;

    /// <summary>Seconds after the track-link reconnect before a phone that is still unpaired gives up.</summary>
    public const float TrackReconnectSeconds = 2f;

    private static readonly int TrackReconnectKey = "MobileApp.TrackReconnect".GetHashCode(StringComparison.Ordinal);

    public void BtnEvent_DoSingleplayer()
    {
        IsSinglePlayer = true;
        IsHost = true;
        SetNextState(MobileAppState.Lobby, Kovarin.TransitionStyle.SlideForward);
        if (TreasureAnalyticsService.I is { } analytics) analytics.tdIsSinglePlayer = true;
    }

    public void BtnEvent_DoMultiplayer()
    {
        if (NetworkStatus.InternetReachability != NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            PopupService.I?.ShowPopup(PopupContentType.NoWifi, true);
            return;
        }
        IsSinglePlayer = false;
        SetNextState(MobileAppState.Searching, Kovarin.TransitionStyle.SlideForward);
    }

    /// <summary>The LAN link connected: one second later, if still connected, both phones go to the lobby.</summary>
    public void OnConnected(bool isHost)
    {
        CoroutineService.I?.RunActionSequence(new WaitFor(1f), () =>
        {
            if (!IsDestroyed && IsConnected) SetNextState(MobileAppState.Lobby, Kovarin.TransitionStyle.SlideForward);
        });
        if (NetService.I is { } net)
        {
            net.Connected -= OnConnected;
            net.StopLobby();
        }
        IsConnected = true;
        IsHost = isHost;
        IsOrange = IsHost;
        if (SearchingController.Alive()) SearchingController.IsConnected = true;
    }

    public void PairWithTrack() => TrackService.I?.FindTrack();

    public void UnpairFromTrack() => TrackService.I?.UnpairFromTrack();

    public void OnPairedWithTrack()
    {
        IsPairedWithTrack = true;
        if (PairingController.Alive()) PairingController.IsConnected = true;
        _isPairing = true;
    }

    public void OnUnpairedFromTrack(bool intentionalDisconnect)
    {
        _intentionalDisconnect = intentionalDisconnect;
        if (intentionalDisconnect) return;
        PopupService.I?.ShowPopup(PopupContentType.TrackBluetoothDisconnect, true);
        if (TreasureAnalyticsService.I is { } analytics)
        {
            analytics.error_name = "TrackBluetoothDisconnect";
            analytics.EVT_TD_ErrorMessage();
            analytics.race_result = "error";
        }
    }

    /// <summary>The track link dropped: try again, and if the track is still not back two seconds later, go to players.</summary>
    public void BtnEvent_ContinueBluetoothDisconnect()
    {
        if (_intentionalDisconnect)
        {
            UnpairFromTrack();
            IsPairedWithTrack = false;
            if (PairingController.Alive()) PairingController.IsConnected = false;
            _isPairing = false;
        }
        else
        {
            TrackService.I?.ReconnectToTrack();
            _isPairing = false;
            CoroutineService.I?.RunUniqueActionSequence(TrackReconnectKey, new WaitFor(TrackReconnectSeconds), () =>
            {
                if (IsDestroyed || _isPairing) return;
                UnpairFromTrack();
                IsPairedWithTrack = false;
                if (PairingController.Alive()) PairingController.IsConnected = false;
                SetNextState(MobileAppState.Players, Kovarin.TransitionStyle.SlideForward);
            });
        }
        ClosePopup();
    }

    public void BtnEvent_ContinueWifiDisconnect()
    {
        ClosePopup();
        SetNextState(MobileAppState.Players, Kovarin.TransitionStyle.SlideForward);
    }

    public void BtnEvent_ContinueBadContact()
    {
        TrackService.I?.SetPit(Ownership.Mine, false);
        CoroutineService.I?.RunActionSequence(new WaitFor(1f), () => TrackService.I?.SetPit(Ownership.Mine, true));
        ClosePopup();
    }

    public void BtnEvent_ContinueShortCircuit() => ClosePopup();

    public void BtnEvent_ContinueChargingTimeOut()
    {
        RaceController?.OpenMyPit();
        ClosePopup();
    }

    public void BtnEvent_ContinueNoWifi()
    {
        Kovarin.Native.NativeShare.OpenWifiSettings();
        ClosePopup();
    }

    public void BtnEvent_DoWifiSettings() => Kovarin.Native.NativeShare.OpenWifiSettings();

    /// <summary>Both phones adopt the confirmed settings and go on to place their cars.</summary>
    public void OnRaceSettingsConfirmed(RaceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        RaceSettings.UpdateSettings(settings);
        IsOrange = RaceSettings.I.IsOrange;
        RaceController?.UpdateRaceSettings();
        SendAppState(MobileAppState.PlaceCars, Kovarin.TransitionStyle.SlideForward);
        if (TreasureAnalyticsService.I is { } analytics) analytics.AI_difficulty = RaceSettings.I.AIDifficulty.ToString();
    }

    private void EnterRacePhase(MobileAppState state)
    {
        switch (state)
        {
            case MobileAppState.Searching:
                if (NetService.I is { } net)
                {
                    net.Connected -= OnConnected;
                    net.Connected += OnConnected;
                    net.StartPairing();
                }
                break;
            case MobileAppState.Lobby:
                if (NetService.I is { IsHost: true }) PairWithTrack();
                LobbyMusic();
                if (TreasureAnalyticsService.I is { } analytics) analytics.tdIsSinglePlayer = IsSinglePlayer;
                break;
            case MobileAppState.PlaceCars:
                TrackerOff();
                _crowdNoise = false;
                if (NetService.I is { IsHost: true }) CoroutineService.I?.RunActionSequence(new WaitFor(PitGatesDelay), LowerBothPitGates);
                break;
            case MobileAppState.Scan:
                if (Tracker is { } tracker) tracker.TrackerEnabled = true;
                // The tracker may have found the track already (it runs from place-cars on); it reports only
                // changes, so without this wait the scan would never end.
                if (IsTargetTracked) ConfirmTrackedAfterScanWait();
                break;
            case MobileAppState.Reveal:
                if (TreasureAnalyticsService.I is { } reveal)
                {
                    reveal.ar_Status = "connection_enabled";
                    reveal.EVT_TD_ArConnection();
                }
                break;
            case MobileAppState.Race:
                EnterRace();
                break;
            case MobileAppState.Finished:
                Debug.Log("THE RACE HAS FINISHED!");
                if (TreasureAnalyticsService.I is { } recap)
                {
                    recap.EVT_TD_RaceRecap();
                    recap.UploadEvents();
                }
                break;
        }
    }

    private void LowerBothPitGates()
    {
        if (IsDestroyed || _state != MobileAppState.PlaceCars) return;
        TrackService.I?.SetPit(Ownership.Mine, true);
        if (NetService.I is { } net) net.Send(new SetPitDownMessage(true, RaceSettings.I.IsOwnerOrange(Ownership.Theirs), net.Identity.Id), true);
    }

    /// <summary>Both cars sit in their pits and the tracker is still off: the host moves both phones to the scan.</summary>
    private void UpdatePlaceCars()
    {
        if (PlaceCarView is not { IsCarsCharging: true } || Tracker is not { TrackerEnabled: false } tracker) return;
        if (NetService.I is { IsHost: true } net) net.Send(new AppStateMessage(MobileAppState.Scan, Kovarin.TransitionStyle.None, net.Identity.Id), true);
        AudioService.I?.PlaySFX(SFXType.EngineRev);
        tracker.TrackerEnabled = true;
    }

    public void OnTrackingUpdate(bool tracking)
    {
        if (tracking && !_crowdNoise)
        {
            AudioService.I?.PlaySFX(SFXType.CrowdCheer);
            AudioService.I?.PlaySFX(SFXType.TrackInit);
            _crowdNoise = true;
        }
        IsTargetTracked = tracking;
        if (ScanningController is { } scanning) scanning.IsConnected = tracking;
        if (_state == MobileAppState.Scan) ConfirmTrackedAfterScanWait();
    }

    /// <summary>Three seconds later, still on the scan and still tracked: on to the reveal.</summary>
    private void ConfirmTrackedAfterScanWait() =>
        CoroutineService.I?.RunActionSequence(new WaitFor(ScanConfirmSeconds), () =>
        {
            if (!IsDestroyed && _state == MobileAppState.Scan && IsTargetTracked) SetNextState(MobileAppState.Reveal, Kovarin.TransitionStyle.None);
        });

    public void AnimEvent_SetTrackVisible()
    {
    }

    public void AnimEvent_PlayTrackInitialization()
    {
        if (_arReveal is null) _arReveal = StartCoroutine(RevealBrighten());
    }

    private IEnumerator RevealBrighten()
    {
        yield return new WaitForSeconds(RevealBrightenSeconds);
        DoBrighten();
        _arReveal = null;
    }

    public void BtnEvent_DoSkipReveal() => DoSkipReveal();

    /// <summary>Scan again: the tracker restarts and the phone goes back to the scan screen.</summary>
    public void BtnEvent_DoResetReveal()
    {
        Tracker?.ResetTracking();
        SetNextState(MobileAppState.Scan, Kovarin.TransitionStyle.None);
        RaceEndController?.ClearFireworks();
        DoResetReveal();
        OnTrackingUpdate(false);
        StopRevealRoutines();
    }

    private void StopRevealRoutines()
    {
        if (_arReveal is not null) StopCoroutine(_arReveal);
        _arReveal = null;
        if (_revealTimeout is not null) StopCoroutine(_revealTimeout);
        _revealTimeout = null;
    }

    /// <summary>The reveal's ready press in a two-phone race starts the wait for the opponent.</summary>
    internal void OnReadyPressed()
    {
        if (IsSinglePlayer || _revealTimeout is not null) return;
        _revealTimeout = StartCoroutine(RevealTimeout());
    }

    private IEnumerator RevealTimeout()
    {
        yield return new WaitForSeconds(RevealTimeoutSeconds);
        _revealTimeout = null;
        if (_state != MobileAppState.Reveal) yield break;
        Debug.LogWarning("The opponent did not get ready within " + RevealTimeoutSeconds + " s; back to the lobby");
        PopupService.I?.ShowPopup(PopupContentType.LostPlayer, true);
        SendAppState(MobileAppState.Lobby, Kovarin.TransitionStyle.SlideBack);
    }

    private void EnterRace()
    {
        _raceStarted = false;
        if (RacePanelAnimator.Alive()) RacePanelAnimator.SetBool(RaceOverBool, false);
        if (NetService.I is { IsHost: true } net) net.Send(new SyncMessage(DrawSeed(), net.Identity.Id), true);
        RaceController?.StartCountdown();
        if (_lobbyBGMAudioSource.Alive()) AudioService.I?.StopSFX(_lobbyBGMAudioSource);
        _lobbyBGMAudioSource = null;
    }

    /// <summary>
    /// A race's seed over the whole 32-bit range: from the command line's seed through the engine's generator, so a
    /// run repeats race by race, else from the operating system's secure generator.
    /// </summary>
    private int DrawSeed() =>
        _seeds is { } seeds ? unchecked((int)seeds.Next()) : BitConverter.ToInt32(RandomNumberGenerator.GetBytes(sizeof(int)));

    /// <summary>The race's end on this phone: the win message, the winner's voice, the end music, then both pit gates down.</summary>
    public void OnRaceComplete(bool isWinner)
    {
        RaceSettings settings = RaceSettings.I;
        bool winnerIsOrange = isWinner == settings.IsOrange;
        int mine = RaceController?.MyLapCount ?? 0;
        int theirs = RaceController?.OpponentLapCount ?? 0;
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
        CoroutineService.I?.RunActionSequence(new WaitFor(EndMusicDelay), static () =>
        {
            if (AudioService.I is not { } audio) return;
            audio.PlayRaceSFX(SFXType.EndGameBGM);
            audio.PlayRaceSFX(SFXType.CrowdCheer);
        });
        DoRaceEnd();
        if (RacePanelAnimator.Alive()) RacePanelAnimator.SetBool(RaceOverBool, true);
        if (NetService.I is { IsHost: true })
        {
            CoroutineService.I?.RunActionSequence(new WaitFor(PitGatesDelay), static () =>
            {
                if (TrackService.I is not { } pits) return;
                pits.SetPit(Ownership.Mine, true);
                pits.SetPit(Ownership.Theirs, true);
            });
        }
    }

    public void AnimEvent_PlayFireWorks()
    {
        RaceEndController?.SpawnFireworks();
        CoroutineService.I?.RunActionSequence(new WaitFor(2f), () =>
        {
            if (RaceEndController.Alive()) RaceEndController.ClearFireworks();
        });
    }

    /// <summary>An app event from this phone (local dispatch) or the other. A peer cannot end this phone's race.</summary>
    public void HandleAppEventMessage(AppEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        switch (message.EventType)
        {
            case AppEventType.ResetRace:
                Reset(MobileAppState.Lobby);
                break;
            case AppEventType.ResetHome:
                Reset(MobileAppState.Players);
                break;
            case AppEventType.Debug_EndRace:
                if (NetService.I is { } net && message.Id != net.Identity.Id)
                {
                    Debug.LogWarning("Ignored a peer's request to end this phone's race");
                    break;
                }
                OnRaceComplete(IsFirstPlace);
                break;
            case AppEventType.PauseRace:
                RaceController?.Evt_RacePaused(true);
                break;
            case AppEventType.UnpauseRace:
                RaceController?.Evt_RacePaused(false);
                break;
            case AppEventType.ReadyToRace:
                RevealController?.OnReadyToRace(message);
                break;
        }
    }

    private void Reset(MobileAppState target)
    {
        bool home = target == MobileAppState.Players;
        CoroutineService.I?.RunActionSequence(
            () =>
            {
                AudioService.I?.StopAllRaceSFX();
                PopupService.I?.ResetSignals();
                PopupService.I?.ClosePopup();
                IsBackgroundVisible = false;
                RaceEndController?.ResetEndGame();
                if (home && RaceController is { IsPaused: true } race) race.DoQuitFromPauseMenu();
            },
            new WaitFor(ResetDelay),
            () =>
            {
                if (IsDestroyed) return;
                SetNextState(target, Kovarin.TransitionStyle.SlideBack);
                PopupService.I?.ResetSignals();
            });
    }

    public void BtnEvent_DoLobby()
    {
        SetNextState(MobileAppState.Lobby, Kovarin.TransitionStyle.SlideForward);
        UnpauseIfPaused();
    }

    public void BtnEvent_DoScan() => SendAppState(MobileAppState.Scan, Kovarin.TransitionStyle.None);

    public void BtnEvent_DoRace() => SendAppState(MobileAppState.Race, Kovarin.TransitionStyle.SlideForward);

    public void BtnEvent_DoPauseRace() => RaceController?.SetPause(true);

    public void BtnEvent_DoUnpauseRace() => UnpauseIfPaused();

    public void BtnEvent_DoReset()
    {
        SendAppEvent(AppEventType.ResetRace);
        UnpauseIfPaused();
    }

    public void BtnEvent_DoHome()
    {
        SendAppEvent(AppEventType.ResetHome);
        if (TreasureAnalyticsService.I is { navState: MobileAppState.Race } analytics)
        {
            analytics.race_result = "quit";
            analytics.EVT_TD_RaceRecap();
        }
    }

    public void DEBUG_ResetRace() => SendAppEvent(AppEventType.ResetRace);

    public void Debug_EndRace() => SendAppEvent(AppEventType.Debug_EndRace);

    public void DEBUG_TestLoop()
    {
        TrackService.I?.SetLoop(Ownership.Mine, _debugLoop);
        _debugLoop = !_debugLoop;
    }

    public void DEBUG_TestPit()
    {
        TrackService.I?.SetPit(Ownership.Theirs, _debugIsPitted);
        _debugIsPitted = !_debugIsPitted;
    }

    /// <summary>
    /// Resumes only a race that is paused: an unpause outside one would start a countdown and set the lanes' charging
    /// on a menu screen.
    /// </summary>
    private void UnpauseIfPaused()
    {
        if (RaceController is { IsPaused: true } race) race.SetPause(false);
    }

    private void SendAppEvent(AppEventType type)
    {
        if (NetService.I is { } net) net.Send(new AppEventMessage(type, IsOrange, net.Identity.Id), true);
        else HandleAppEventMessage(new AppEventMessage(type, IsOrange, 0));
    }
}
