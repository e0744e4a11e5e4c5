using Kovarin.Service;

namespace Kovarin;

/// <summary>The minigame, missile-effect and debug-overlay calls of the player controllers, until those services exist.</summary>
public static class PlayerControllerHooks
{
    /// <summary>Ends the running minigame (the race was paused).</summary>
    public static Action AbortMinigame { get; set; } = static () => { };

    /// <summary>Starts the local player's defence minigame against an incoming attack.</summary>
    public static Action<AttackType> StartDefenseMinigame { get; set; } = static _ => { };

    /// <summary>Tells the missile effect whether the local player's attack hit.</summary>
    public static Action<bool> OnAttackResult { get; set; } = static _ => { };

    /// <summary>A line for the debug overlay; the track's overlay sink when none is set.</summary>
    public static Action<string> AddDebugLogMessage { get; set; } = DefaultAddDebugLogMessage;

    public static void Reset()
    {
        AbortMinigame = static () => { };
        StartDefenseMinigame = static _ => { };
        OnAttackResult = static _ => { };
        AddDebugLogMessage = DefaultAddDebugLogMessage;
    }

    private static void DefaultAddDebugLogMessage(string line) => TrackServiceHooks.AddDebugLogMessage?.Invoke(line);
}
