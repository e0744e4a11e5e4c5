using System.Globalization;
using System.Text;
using Engine;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

public partial class RaceController
{
    private int _randomSeed;
    private RedFlagMonitor? _redFlagMonitor;

    /// <summary>The host's seed: both phones seed the race generator with it, so their attack rolls agree.</summary>
    public void OnReceivedSyncMessage(SyncMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _randomSeed = message.RandomSeed;
        EngineRandom.InitState(_randomSeed);
        // An offer rolled before the seed came from the unseeded generator, which differs per phone and per run;
        // the next frame rolls it again from the seed.
        AttackPickup = AttackType.None;
    }

    /// <summary>Hands an attack message to both player controllers, each from its own side, then reacts to it.</summary>
    public void AttackMsgRouter(AttackEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsRacing) return;
        Ownership ownership = RaceSettings.I.GetOwnership(message.IsOrangePlayer);
        Debug.Log($"Race: {message.EventType} {message.AttackType} of the {(message.IsOrangePlayer ? "orange" : "blue")} car ({ownership})");
        MyPlayerController?.Evt_ReceivedAttackMessage(message, ownership == Ownership.Theirs);
        OpponentPlayerController?.Evt_ReceivedAttackMessage(message, ownership == Ownership.Mine);
        HandleAttackEvent(message);
    }

    private void HandleAttackEvent(AttackEventMessage message)
    {
        if (!IsRacing) return;
        switch (message.EventType)
        {
            case AttackEventType.CollectedAttack:
                AttackPickupAnimator?.SetBool(IsActiveParameter, false);
                AttackPickup = AttackType.None;
                break;
            case AttackEventType.SufferedAttack:
                if (HostRole.IsHost()) TrackService.I?.SetCharging(message.IsOrangePlayer, 1.0f, true);
                break;
            case AttackEventType.EnteredLoop:
                WorldView?.PlayLoopTrail(message.IsOrangePlayer);
                break;
            case AttackEventType.RecoveredFromAttack:
                if (HostRole.IsHost()) TrackService.I?.SetCharging(message.IsOrangePlayer, 1.0f, false);
                break;
        }
    }

    /// <summary>Both cars' red flags, from the host's monitor.</summary>
    public void HandleRedFlagEvent(RedFlagEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        RedFlagMonitor.PlayerFlags flags = message.Flags;
        Debug.Log("RedFlag Update Blue : " + FlagList(flags.BlueFlags) + " | Orange : " + FlagList(flags.OrangeFlags));
        bool isOrange = RaceSettings.I.IsOrange;
        HandleRedFlags(flags.OrangeFlags, isOrange);
        HandleRedFlags(flags.BlueFlags, !isOrange);
    }

    private void HandleRedFlags(List<RedFlag> flags, bool isMine)
    {
        if (flags.Contains(RedFlag.CarOffTrack))
        {
            if (isMine) PopupService.I?.CloseToast(PopupType.CenteredToast);
            // A car left standing after the finish must not pause the end screen.
            if (RaceSettings.I.IsSinglePlayer && !_raceEnded) SetPause(true);
        }
        else if (flags.Contains(RedFlag.CarMightBeOffTrack))
        {
            // Cars slow down into their pits after the finish; that is no crash to announce over the end screen.
            if (_raceEnded) return;
            Billboards?.PlayVideo(VideoClipType.CarCrashedIntro, true);
            if (!isMine) return;
            PopupService.I?.ShowToast(PopupType.CenteredToast, PopupContentType.CarCrashed, true, string.Empty);
            if (_hasPlayedYellowFlagAudio) return;
            AudioService.I?.PlayVoiceOver(RaceSettings.I.IsOrange ? SFXType.YellowFlagOrange : SFXType.YellowFlagBlue);
            _hasPlayedYellowFlagAudio = true;
        }
        else if (isMine)
        {
            PopupService.I?.CloseToast(PopupType.CenteredToast);
            Billboards?.StopVideoLooping();
            _hasPlayedYellowFlagAudio = false;
        }
    }

    private bool _hasPlayedYellowFlagAudio;

    /// <summary>The running lap timer of that car on the red-flag monitor, in seconds; "?" without a monitor.</summary>
    public string GetCurrentRedFlagLapTimeStr(bool isOrange) =>
        _redFlagMonitor?.GetCurrentLapTime(isOrange).ToString("F", CultureInfo.InvariantCulture) ?? "?";

    /// <summary>The last lap time of that car on the red-flag monitor, in seconds; "?" without a monitor.</summary>
    public string GetLastRedFlagLapTimeStr(bool isOrange) =>
        _redFlagMonitor?.GetLastLapTime(isOrange).ToString("F", CultureInfo.InvariantCulture) ?? "?";

    private static void SendRedFlags(RedFlagMonitor.PlayerFlags flags)
    {
        if (NetService.I is not { } net) return;
        net.Send(new RedFlagEventMessage(flags, net.Identity.Id), true);
    }

    private static string FlagList(List<RedFlag> flags)
    {
        var text = new StringBuilder("[");
        foreach (RedFlag flag in flags) text.Append(flag).Append(", ");
        return text.Append(']').ToString();
    }
}
