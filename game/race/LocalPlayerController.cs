/*
 * Turns what happens to this phone's car and to its attacks into feedback for the player, on top
 * of the race rules in PlayerController. Track events and dispatched attack messages reach the
 * overridden handlers, which call the base where its pit or attack change is still wanted and then
 * use the audio, popup and minigame services if present. The result of the player's own attack
 * goes on to MissileCommand through its static event. A hit on this car runs a coroutine that
 * switches the animator's screen shake on and off.
 */
using System.Collections;
using Engine;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>This phone's car: adds the player's toasts, sounds, defence minigame and screen shake.</summary>
public class LocalPlayerController : PlayerController
{
    /// <summary>Seconds the screen shakes after a hit.</summary>
    public const float HitShakeDuration = 2.5f;

    private const string NoNameText = "";

    private readonly IRaceAnimator _animator;
    private Coroutine? _shakeAndBake;
    private float _chargeCollisionTimer;

    public LocalPlayerController(RaceController raceController, IRaceAnimator raceAnimator)
        : base(Ownership.Mine, raceController)
    {
        ArgumentNullException.ThrowIfNull(raceAnimator);
        _animator = raceAnimator;
    }

    public RaceStatsController? GetRaceStatsController() => Stats;

    /// <summary>Seconds since the local car's last lap, every racing frame.</summary>
    public void UpdateChargeCollisionTimer(float time) => _chargeCollisionTimer = time;

    public override void Execute()
    {
        base.Execute();
        // PitController uses this time to decide whether lowering the gate must wait. After a last
        // lap of 10,000 ms the risk begins just above 8 s (0.8 of the lap), given at least two
        // laps and no lowering already deferred.
        PitController.UpdateCollisionTimer(_chargeCollisionTimer);
    }

    public override void Evt_RacePaused(bool paused)
    {
        base.Evt_RacePaused(paused);
        if (paused) MinigameService.I?.AbortGame();
    }

    public override void Evt_EnteredPit(bool isOrange)
    {
        AudioService.I?.PlaySFX(SFXType.ActivateCharge);
        bool mine = RaceSettings.I.GetOwnership(isOrange) == Ownership.Mine;
        PopupService.I?.ShowToast(StatusToast(isOrange), PopupContentType.Charging, true, string.Empty);
        // Both cars' pit events arrive here, so the analytics below count only visits by the
        // player's own car.
        if (!mine || TreasureAnalyticsService.I is not { } analytics) return;
        analytics.pit_count += 1;
        analytics.miniGameType = "Chargeing_Pit";
        analytics.miniGameDifficulty = "N/A";
    }

    public override void Evt_LeftPit(bool isOrange)
    {
        AudioService.I?.PlayRaceSFX(SFXType.CarLaunched);
        PopupService.I?.CloseToast(StatusToast(isOrange));
    }

    public override void Evt_ReceivedAttackMessage(AttackEventMessage message, bool isFromThem)
    {
        base.Evt_ReceivedAttackMessage(message, isFromThem);
        switch (message.EventType)
        {
            // A result sent by the other car is about the attack launched from this phone:
            // suffered means it hit, defended means it was stopped.
            case AttackEventType.SufferedAttack when isFromThem:
                CenteredToast(PopupContentType.AttackSuccess, string.Empty);
                MissileCommand.RaiseAttackResult(true);
                break;
            case AttackEventType.DefendedAttack when isFromThem:
                CenteredToast(PopupContentType.DefendedAttack, string.Empty);
                MissileCommand.RaiseAttackResult(false);
                break;
            case AttackEventType.LaunchedAttack when !isFromThem:
                AudioService.I?.PlaySFX(SFXType.AttackActivated);
                break;
        }
    }

    /// <summary>The trap has no defence: it starts nothing.</summary>
    public override void HandleIncomingAttack(AttackType type)
    {
        if (type == AttackType.Trap_LapLoss) return;
        CenteredToast(PopupContentType.IncomingAttack, string.Empty);
        MinigameService.I?.StartDefenseMinigame(type);
    }

    public override void SufferAttack(AttackType type)
    {
        base.SufferAttack(type);
        AudioService.I?.PlaySFX(SFXType.AttackHit);
        if (CoroutineService.I is not { } routines) return;
        // A stopped shake never reaches the line that clears the flag. With a second hit 1 s after
        // the first, the screen therefore shakes on until 2.5 s after the second, 3.5 s in all.
        if (_shakeAndBake is not null) routines.StopCoroutine(_shakeAndBake);
        _shakeAndBake = routines.StartCoroutine(ShakeScreen(HitShakeDuration));
    }

    /// <summary>Releases the hold and launches the car if it waits in its pit.</summary>
    public override void RecoverFromAttack(AttackType type)
    {
        // The lock must go first, because CanPitOpen refuses while it is set. The base version is
        // not called, as it would leave the gate down.
        PitController.UnlockPit();
        PitController.AttemptPitOpen();
    }

    public override void CollectAttack(AttackType type)
    {
        base.CollectAttack(type);
        PopupService.I?.CloseToast(PopupType.CenteredToast);
        // The trap has no name to show.
        string name = Config.AttackTypeNames.TryGetValue(type, out string? found) ? found : NoNameText;
        CenteredToast(PopupContentType.CollectedAttack, name);
        AudioService.I?.PlayVoiceOver(SFXType.AttackCollected);
        Stats?.AttackCollected();
    }

    /// <summary>
    /// Entering and leaving must resolve to the same slot for a car, or the toast opened on entry
    /// would stay up.
    /// </summary>
    private static PopupType StatusToast(bool isOrange) =>
        RaceSettings.I.GetOwnership(isOrange) == Ownership.Mine ? PopupType.MyStatus : PopupType.TheirStatus;

    private static void CenteredToast(PopupContentType content, string text) =>
        PopupService.I?.ShowToast(PopupType.CenteredToast, content, false, text);

    private IEnumerator ShakeScreen(float duration)
    {
        _animator.IsScreenShake = true;
        yield return new WaitForSeconds(duration);
        _animator.IsScreenShake = false;
        _shakeAndBake = null;
    }
}
