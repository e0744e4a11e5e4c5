namespace Kovarin;

/// <summary>
/// What the end screen needs of parts built elsewhere: the race's lap counts and the billboards' winner clip.
/// Each owner replaces its entry when it exists; until then the defaults stand in.
/// </summary>
public static class RaceEndControllerHooks
{
    /// <summary>The laps this phone counted for that car in the race of the given controller.</summary>
    public static Func<RaceController, Ownership, int> LapCount { get; set; } = static (_, _) => 0;

    /// <summary>Plays the winner's intro clip looping on the billboards; true for the orange winner.</summary>
    public static Action<bool> PlayWinnerIntro { get; set; } = static _ => { };

    /// <summary>Stops the billboards' clip.</summary>
    public static Action StopVideo { get; set; } = static () => { };

    /// <summary>Puts every entry back to its default.</summary>
    public static void Reset()
    {
        LapCount = static (_, _) => 0;
        PlayWinnerIntro = static _ => { };
        StopVideo = static () => { };
    }
}
