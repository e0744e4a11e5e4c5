namespace Kovarin;

/// <summary>
/// The race controller's links to the race screen's views, set by whoever builds the
/// screen; each does nothing until set.
/// </summary>
public static class RaceControllerHooks
{
    /// <summary>The billboards' looping car-crashed clip.</summary>
    public static Action PlayCarCrashedVideo { get; set; } = static () => { };

    /// <summary>Stops the billboards' looping clip.</summary>
    public static Action StopVideoLooping { get; set; } = static () => { };

    public static void Reset()
    {
        PlayCarCrashedVideo = static () => { };
        StopVideoLooping = static () => { };
    }
}
