namespace Kovarin;

/// <summary>
/// The race controller's links to the race screen's views and to the minigames, set by whoever builds the
/// screen; each does nothing until set.
/// </summary>
public static class RaceControllerHooks
{
    /// <summary>The loop trail of the car in that lane (true: orange).</summary>
    public static Action<bool> PlayLoopTrail { get; set; } = static _ => { };

    /// <summary>The winner's trail, in the winner's lane colour (true: orange).</summary>
    public static Action<bool> PlayWinTrail { get; set; } = static _ => { };

    /// <summary>Ends any running minigame.</summary>
    public static Action AbortMinigame { get; set; } = static () => { };

    /// <summary>The billboards' looping car-crashed clip.</summary>
    public static Action PlayCarCrashedVideo { get; set; } = static () => { };

    /// <summary>Stops the billboards' looping clip.</summary>
    public static Action StopVideoLooping { get; set; } = static () => { };

    /// <summary>The scenery colours after new race settings.</summary>
    public static Action UpdateColors { get; set; } = static () => { };

    public static void Reset()
    {
        UpdateColors = static () => { };
        PlayCarCrashedVideo = static () => { };
        StopVideoLooping = static () => { };
        PlayLoopTrail = static _ => { };
        PlayWinTrail = static _ => { };
        AbortMinigame = static () => { };
    }
}
