namespace Platform.TrackSim;

/// <summary>The two lanes of the track, each with its car, pit gate and charging dock.</summary>
public enum TrackLane
{
    Orange = 0,
    Blue = 1,
}
