using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public partial class RaceController
{
    /// <summary>Asks both phones to pause or resume the race.</summary>
    public void SetPause(bool pause)
    {
        _chargingTimer = 0f;
        if (NetService.I is not { } net) return;
        AppEventType type = pause ? AppEventType.PauseRace : AppEventType.UnpauseRace;
        net.Send(new AppEventMessage(type, RaceSettings.I.IsOrange, net.Identity.Id), true);
    }

    /// <summary>Pauses at once, or resumes after a countdown.</summary>
    public void Evt_RacePaused(bool paused)
    {
        ChargeBothLanes(maintainCharge: paused, orangeFirst: true);
        if (Animator is { } animator) animator.IsRacePaused = paused;
        if (!paused)
        {
            if (Stoplight is { } stoplight) stoplight.StartCountdown(ResumeRacing);
            else ResumeRacing();
            return;
        }
        MyPlayerController?.Evt_RacePaused(true);
        OpponentPlayerController?.Evt_RacePaused(true);
        if (_pitButton is { } pit)
        {
            pit.IsPitState = true;
            pit.Disabled = true;
        }
        if (_loopAttackButton is { } loop) loop.Disabled = true;
        IsRacing = false;
    }

    /// <summary>Leaves the pause straight back to racing, without a countdown.</summary>
    public void DoQuitFromPauseMenu()
    {
        ChargeBothLanes(maintainCharge: false, orangeFirst: true);
        if (Animator is { } animator) animator.IsRacePaused = false;
        ResumeRacing();
    }

    /// <summary>The charging time-out popup's continue button: the pit opens even if it was locked.</summary>
    public void OpenMyPit()
    {
        if (MyPlayerController is not { } mine) return;
        mine.PitController._isPitLocked = false;
        mine.PitController.AttemptPitOpen();
    }

    private void ResumeRacing()
    {
        IsRacing = true;
        MyPlayerController?.Evt_RacePaused(false);
        OpponentPlayerController?.Evt_RacePaused(false);
        if (TrackService.I is not { } track) return;
        track.SetPit(Ownership.Mine, false);
        track.SetPit(Ownership.Theirs, false);
    }
}
