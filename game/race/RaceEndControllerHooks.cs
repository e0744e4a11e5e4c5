namespace Kovarin;

/// <summary>
/// What the end screen needs of parts built elsewhere: the billboards' winner clip. Each owner replaces its entry
/// when it exists; until then the defaults stand in.
/// </summary>
public static class RaceEndControllerHooks
{
    /// <summary>Plays the winner's intro clip looping on the billboards; true for the orange winner.</summary>
    public static Action<bool> PlayWinnerIntro { get; set; } = static _ => { };

    /// <summary>Stops the billboards' clip.</summary>
    public static Action StopVideo { get; set; } = static () => { };

    /// <summary>Puts every entry back to its default.</summary>
    public static void Reset()
    {
        PlayWinnerIntro = static _ => { };
        StopVideo = static () => { };
    }
}
