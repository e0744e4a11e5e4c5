using Kovarin.Service;

namespace Kovarin;

/// <summary>The missile-effect and debug-overlay calls of the player controllers, until those services exist.</summary>
public static class PlayerControllerHooks
{
    /// <summary>Tells the missile effect whether the local player's attack hit.</summary>
    public static Action<bool> OnAttackResult { get; set; } = static _ => { };

    /// <summary>A line for the debug overlay; the track's overlay sink when none is set.</summary>
    public static Action<string> AddDebugLogMessage { get; set; } = DefaultAddDebugLogMessage;

    public static void Reset()
    {
        OnAttackResult = static _ => { };
        AddDebugLogMessage = DefaultAddDebugLogMessage;
    }

    private static void DefaultAddDebugLogMessage(string line) => TrackServiceHooks.AddDebugLogMessage?.Invoke(line);
}
