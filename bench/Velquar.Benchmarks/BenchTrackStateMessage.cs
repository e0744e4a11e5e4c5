namespace Velquar.Benchmarks;

/// <summary>A track-state peer message: two player records and the sender's id.</summary>
public class BenchTrackStateMessage
{
    public BenchPlayerInfo OrangeInfo = new();
    public BenchPlayerInfo BlueInfo = new();
    public int Id;
}
