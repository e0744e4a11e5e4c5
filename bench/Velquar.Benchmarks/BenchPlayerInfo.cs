namespace Velquar.Benchmarks;

/// <summary>A player record of a track-state peer message.</summary>
public class BenchPlayerInfo
{
    public byte SwitchStatus;
    public bool IsInPit;
    public bool IsPitDown;
    public bool DidPassLap;
    public BenchTrackError Error;
    public int LapCount;
    public float LapTime;
    public float VoltageLevel;
}
