namespace Platform.TrackSim;

/// <summary>
/// Where the simulated track and the BLE plug-in stand-in take their time from: the wall clock in the app, a
/// clock that tests move by hand, so a whole race runs in a moment and comes out the same every time.
/// </summary>
public interface ISimClock
{
    /// <summary>Seconds since the clock started; never goes back. Safe from any thread.</summary>
    double Now { get; }
}
