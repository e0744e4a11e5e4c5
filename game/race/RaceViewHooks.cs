namespace Kovarin;

/// <summary>The billboard call of the race views, until the billboard video service exists.</summary>
public static class RaceViewHooks
{
    /// <summary>Plays the named billboard video; the flag asks for looping.</summary>
    public static Action<string, bool> PlayBillboardVideo { get; set; } = static (_, _) => { };

    public static void Reset() => PlayBillboardVideo = static (_, _) => { };
}
