using Engine;
using Platform.TrackSim;

namespace Platform.AR;

/// <summary>The engine's unscaled time as the SDK's clock: the wall clock in the window, the fixed frame clock headless.</summary>
public sealed class FrameClock : ISimClock
{
    public double Now => Time.RealtimeSinceStartup;
}
