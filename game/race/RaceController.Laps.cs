using Kovarin.Service;

namespace Kovarin;

public partial class RaceController
{
    private float _chargeCollisionTimer;

    /// <summary>Laps of this phone's car, counted on this phone.</summary>
    public int MyLapCount { get; private set; }

    /// <summary>Laps of the opponent's car, counted on this phone.</summary>
    public int OpponentLapCount { get; private set; }

    public int GetLapDifference() => OpponentLapCount - MyLapCount;

    public void ModifyLapCount(Ownership ownership, int lapOffset)
    {
        if (ownership == Ownership.Mine) MyLapCount += lapOffset;
        else OpponentLapCount += lapOffset;
    }

    /// <summary>The track saw a car pass its lap line; ignored unless the race runs.</summary>
    public void Evt_PlayerPassedLap(bool isOrange)
    {
        if (!IsRacing) return;
        TrackService? track = TrackService.I;
        if (RaceSettings.I.GetOwnership(isOrange) == Ownership.Theirs)
        {
            OpponentLapCount += 1;
        }
        else
        {
            MyLapCount += 1;
            if (track is not null) MyPlayerController?.GetRaceStatsController()?.AddLapTime(track.GetLapTime(Ownership.Mine));
            _chargeCollisionTimer = 0f;
            if (TreasureAnalyticsService.I is { } analytics) analytics.lap_count += 1;
        }
        if (track is not null) _redFlagMonitor?.Evt_PlayerPassedLap(isOrange, track.GetLapTime(isOrange));
        // The finish is decided at the lap that reaches the target, not at the next frame: the guest may take several
        // of the host's packets in one frame, and both phones must see the same car finish first.
        ProgressView?.UpdateLapCount(MyLapCount, OpponentLapCount);
    }

    private void ResetLapCounts()
    {
        MyLapCount = 0;
        OpponentLapCount = 0;
        ProgressView?.UpdateLapCount(0, 0);
    }
}
