/*
 * Drives the race once per frame: lap display, laps-left clips, pause button, red flags, attack
 * offers, both player controllers and the charging time-out. Update does the work that also runs
 * during a pause first, then returns early when paused, so the later timers stand still.
 * StepPlayers advances the attack window and the controllers, and leaves _showAttack for Update to
 * set the attack button.
 */
using Engine;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

public partial class RaceController
{
    /// <summary>
    /// StartRace arms these flags; each is cleared as its clip plays, because the laps left stay
    /// the same for many frames.
    /// </summary>
    private bool _canShowLapsLeft25;
    private bool _canShowLapsLeft50;
    private bool _canShowLapsLeft100;
    private bool _showAttack;
    private float _maxChargingTime = MaxChargingTime;
    private float _chargingTimer;

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        // Reaching the lap target here raises Evt_RaceFinished, which runs EndRace before this
        // call returns, so IsRacing can already be false further down.
        ProgressView?.UpdateLapCount(MyLapCount, OpponentLapCount);
        bool minigame = MinigameService.I is { } minigames && minigames.ActiveMinigame();
        if (!minigame) PlayLapsLeftClip();
        if (_pauseButton.Alive()) _pauseButton.Disabled = !(IsRacing && MyPlayerController is not null);
        // Stands before the pause check, so the host's monitor keeps running while the race is
        // paused.
        _redFlagMonitor?.Execute();
        if (IsPaused)
        {
            if (TrackService.I is { } track) _pauseView?.UpdateState(track.GetIsInPit(true), track.GetIsInPit(false));
            return;
        }
        // Rolled before StepPlayers, which reads AttackPickup to decide whether the offer shows in
        // this same frame.
        RespawnAttackIfNone();
        if (MyPlayerController is { } mine) StepPlayers(mine, deltaTime);
        StepChargingTimeOut(deltaTime);
        if (_audioSource.Alive()) _audioSource.Volume = minigame ? 0f : 1f;
        bool attackEnabled = MyPlayerController is null || MyPlayerController.LoopAttackController.AttackPickup != AttackType.None || _showAttack;
        AttackButtonAnimator?.SetBool(EnabledParameter, attackEnabled);
        _chargeCollisionTimer += deltaTime;
    }

    private void StepPlayers(LocalPlayerController mine, float deltaTime)
    {
        if (OpponentPlayerController is { } theirs && IsRacing)
        {
            StepAttackWindow(deltaTime);
            mine.Execute();
            theirs.Execute();
            if (_loopAttackButton is { alertTB.Length: > 0 } button && button.alertTB[0].Alive())
            {
                // The attack button's value from the frame before, as the alert has always shown.
                bool attackEnabled = AttackButtonAnimator?.GetBool(EnabledParameter) ?? false;
                button.alertTB[0].Visible = mine.LoopAttackController.canShowLoopAlert && attackEnabled;
            }
        }
        _showAttack = AttackPickup != AttackType.None && mine.LoopAttackController.AttackAvailable;
        AttackPickupAnimator?.SetBool(IsActiveParameter, _showAttack);
        mine.UpdateChargeCollisionTimer(_chargeCollisionTimer);
    }

    /// <summary>Each laps-left clip once per race, at exactly that many laps to go.</summary>
    private void PlayLapsLeftClip()
    {
        // An exact match: in an 80-lap race with 30 driven, 50 are left and the fifty clip plays;
        // a lap offset that jumps from 51 left to 49 plays none.
        switch (RaceSettings.I.LapCount - MyLapCount)
        {
            case 100 when _canShowLapsLeft100:
                _canShowLapsLeft100 = false;
                Billboards?.PlayVideo(VideoClipType.LapsLeftHundred, false);
                break;
            case 50 when _canShowLapsLeft50:
                _canShowLapsLeft50 = false;
                Billboards?.PlayVideo(VideoClipType.LapsLeftFifty, false);
                break;
            case 25 when _canShowLapsLeft25:
                _canShowLapsLeft25 = false;
                Billboards?.PlayVideo(VideoClipType.LapsLeftTwentyFive, false);
                break;
        }
    }

    /// <summary>A car left in its pit too long gets a popup; its continue button opens the pit again.</summary>
    private void StepChargingTimeOut(float deltaTime)
    {
        if (TrackService.I is not { } track || !track.GetIsInPit(Ownership.Mine)) return;
        _chargingTimer += deltaTime;
        if (_chargingTimer <= _maxChargingTime) return;
        // Counting again from zero brings the popup back after another full period if the car
        // stays in its pit.
        _chargingTimer = 0f;
        PopupService.I?.ShowPopup(PopupContentType.ChargingTimeOut, true);
    }
}
