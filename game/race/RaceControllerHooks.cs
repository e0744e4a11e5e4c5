namespace Kovarin;

/// <summary>
/// The race controller's links to the race screen's views and to the minigames, set by whoever builds the
/// screen; each does nothing until set.
/// </summary>
public static class RaceControllerHooks
{
    /// <summary>Ends any running minigame.</summary>
    public static Action AbortMinigame { get; set; } = static () => { };

    /// <summary>The billboards' looping car-crashed clip.</summary>
    public static Action PlayCarCrashedVideo { get; set; } = static () => { };

    /// <summary>Stops the billboards' looping clip.</summary>
    public static Action StopVideoLooping { get; set; } = static () => { };

    public static void Reset()
    {
        PlayCarCrashedVideo = static () => { };
        StopVideoLooping = static () => { };
        AbortMinigame = static () => { };
    }
}
