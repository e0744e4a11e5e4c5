using System.Diagnostics;

namespace Platform.TrackSim;

/// <summary>The wall clock, counted from the clock's creation.</summary>
public sealed class RealSimClock : ISimClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
