using System.Collections;
using Engine;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// One car's loop and attack during a race: arms the track's loop while the race offers an attack, turns the
/// car's next lap into the enter-loop and exit-loop events, holds the collected attack and launches it.
/// </summary>
public class LoopAttackController
{
    private readonly Cooldown _canLoopCooldown = new();
    private readonly Ownership _ownership;
    private LoopAttackButton? _view;
    private bool _shouldLoop;
    private bool _hasMomentum = true;
    private bool _hasEnoughCharge;
    private bool _isLoopState = true;
    private bool _attackAvailablePlayed;
    private bool _shownPopup;
    private TrackService? _subscribedTrack;

    public LoopAttackController(Ownership ownership)
    {
        _ownership = ownership;
        _subscribedTrack = TrackService.I;
        if (_subscribedTrack is not null) _subscribedTrack.Evt_OnPassedLap += Evt_OnPassedLap;
    }

    /// <summary>This car's lap with the loop armed: it is entering the loop.</summary>
    public event Action Evt_OnEnterLoop = static () => { };

    /// <summary>The loop gate's lifetime after entering has passed: the race checks the attack pickup.</summary>
    public event Action Evt_OnExitLoop = static () => { };

    /// <summary>The stadium billboards: the attack-available clip, ended when the attack is collected.</summary>
    public IBillboardVideo? Billboards { get; init; }

    /// <summary>The attack window is announced but the car lacks the charge to loop.</summary>
    public bool canShowLoopAlert { get; private set; }

    /// <summary>The race's attack window is open for this player.</summary>
    public bool AttackAvailable { get; set; }

    /// <summary>The attack held; <see cref="AttackType.None"/> when empty.</summary>
    public AttackType AttackPickup { get; private set; }

    public bool IsLoopState => _isLoopState;

    public bool IsLoopArmed => _shouldLoop;

    /// <summary>The loop cooldown after a launch.</summary>
    public Cooldown LoopCooldown => _canLoopCooldown;

    private static TrackService? Track => TrackService.I;

    public void BindView(LoopAttackButton loopAttackButton, ILoopAttackInput controller)
    {
        ArgumentNullException.ThrowIfNull(loopAttackButton);
        ArgumentNullException.ThrowIfNull(controller);
        _view = loopAttackButton;
        loopAttackButton.OnLoopUp.AddListener(controller.Input_Race_Loop);
        loopAttackButton.OnAttackUp.AddListener(controller.Input_Race_Attack);
    }

    public void UnbindView(ILoopAttackInput controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (_view is null) return;
        _view.OnLoopUp.RemoveListener(controller.Input_Race_Loop);
        _view.OnAttackUp.RemoveListener(controller.Input_Race_Attack);
    }

    /// <summary>Stops following the track's laps.</summary>
    public void Release()
    {
        if (_subscribedTrack is null) return;
        _subscribedTrack.Evt_OnPassedLap -= Evt_OnPassedLap;
        _subscribedTrack = null;
    }

    public bool CanLoop() =>
        _isLoopState && !_canLoopCooldown.IsCountingDown() && _hasMomentum && !_shouldLoop && _hasEnoughCharge && AttackAvailable;

    public bool CanAttack() =>
        !_isLoopState && AttackPickup != AttackType.None
        && Track is { } track && !track.GetPitIsDown(Ownership.Theirs) && !track.GetPitIsDown(Ownership.Mine);

    /// <summary>Arms the loop for this car's next lap.</summary>
    public void AttemptLoop()
    {
        if (!CanLoop())
        {
            Debug.LogError("Cannot activate loop");
            return;
        }
        _shouldLoop = true;
        Track!.SetLoop(_ownership, true);
    }

    public void CollectAttack(AttackType type)
    {
        if (TreasureAnalyticsService.I is { } analytics) analytics.loop_completed_count += 1;
        Billboards?.StopVideoLooping();
        AttackPickup = type;
        _isLoopState = false;
        if (_view.Alive()) _view!.DoBlink();
    }

    /// <summary>Launches the held attack at the opponent and starts the loop cooldown.</summary>
    public void AttemptAttack()
    {
        if (TreasureAnalyticsService.I is { } analytics) analytics.attack_launched_count += 1;
        if (!CanAttack())
        {
            Debug.LogError("Cannot attack");
            return;
        }
        _canLoopCooldown.StartCountdown(Config.LoopCooldown, () => _isLoopState = true);
        if (NetService.I is { } net)
        {
            bool isOrange = RaceSettings.I.IsOwnerOrange(_ownership);
            net.Send(new AttackEventMessage(AttackEventType.LaunchedAttack, AttackPickup, isOrange, net.Identity.Id), true);
        }
        AttackPickup = AttackType.None;
    }

    /// <summary>One racing frame.</summary>
    public void Execute()
    {
        if (Track is not { } track) return;
        if (track.GetPitIsDown(_ownership)) _hasMomentum = false;
        _hasEnoughCharge = track.GetChargeEstimatedADC(_ownership) > track.GetTooSlowADC(_ownership);
        _canLoopCooldown.Update();
        if (_view.Alive()) UpdateView(_view!);
        HandleAttackAvailableToast();
    }

    /// <summary>The local button's idle look at the race end; the controller's own flags stay.</summary>
    public void Reset()
    {
        if (!_view.Alive()) return;
        _view!.Disabled = true;
        _view.SetCooldownText(0f);
        _view.IsLoopState = true;
    }

    /// <summary>Ends the loop cooldown without returning to loop mode (race end).</summary>
    public void DisableCooldowns() => _canLoopCooldown.Interrupt(false);

    private void UpdateView(LoopAttackButton view)
    {
        view.Disabled = !(_isLoopState ? CanLoop() : CanAttack());
        canShowLoopAlert = _shownPopup && !_hasEnoughCharge;
        if (view.Disabled)
        {
            _attackAvailablePlayed = false;
        }
        else if (!_attackAvailablePlayed)
        {
            AudioService.I?.PlayVoiceOver(SFXType.Loop);
            _attackAvailablePlayed = true;
        }
        view.SetCooldownText(_canLoopCooldown.SecondsRemaining);
        view.IsLoopState = _isLoopState;
        view.UpdateAttackIcon(AttackPickup);
    }

    private void HandleAttackAvailableToast()
    {
        if (!AttackAvailable)
        {
            _shownPopup = false;
            return;
        }
        if (_shownPopup || _ownership != Ownership.Mine) return;
        PopupService.I?.ShowToast(PopupType.CenteredToast, PopupContentType.AttackAvailable, false, string.Empty);
        Billboards?.PlayVideo(VideoClipType.AttackAvailableIntro, true);
        _shownPopup = true;
    }

    private void Evt_OnPassedLap(bool isOrange)
    {
        if (CoroutineService.I is { } routines) routines.StartCoroutine(CheckForLoop(isOrange));
    }

    private IEnumerator CheckForLoop(bool isOrange)
    {
        if (isOrange != RaceSettings.I.IsOwnerOrange(_ownership)) yield break;
        _hasMomentum = true;
        if (!_shouldLoop) yield break;
        if (Track is not { } track) yield break;
        if (track.GetPitIsDown(_ownership))
        {
            track.SetLoop(_ownership, false);
            _shouldLoop = false;
            yield break;
        }
        SafeEvents.Invoke(Evt_OnEnterLoop);
        yield return new WaitForSeconds(Config.LoopGateLifetime);
        SafeEvents.Invoke(Evt_OnExitLoop);
        Track?.SetLoop(_ownership, false);
        _shouldLoop = false;
    }
}
