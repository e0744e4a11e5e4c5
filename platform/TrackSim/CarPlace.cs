namespace Platform.TrackSim;

/// <summary>Where a car is.</summary>
public enum CarPlace
{
    OnTrack,

    /// <summary>Diverted by the lowered gate, on its way to the dock.</summary>
    PitLane,

    /// <summary>On the charging dock in its pit.</summary>
    Docked,
}
