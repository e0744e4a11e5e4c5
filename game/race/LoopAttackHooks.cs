namespace Kovarin;

/// <summary>The billboard calls of the loop and attack controller, until the billboard service exists.</summary>
public static class LoopAttackHooks
{
    /// <summary>Stops the billboard's looping video (an attack was collected).</summary>
    public static Action StopVideoLooping { get; set; } = static () => { };

    /// <summary>Plays the billboard's attack-available intro, looping.</summary>
    public static Action PlayAttackAvailableIntro { get; set; } = static () => { };

    public static void Reset()
    {
        StopVideoLooping = static () => { };
        PlayAttackAvailableIntro = static () => { };
    }
}
