using Kovarin.Service;

namespace Kovarin;

/// <summary>The missile-effect call of the player controllers, until that effect exists.</summary>
public static class PlayerControllerHooks
{
    /// <summary>Tells the missile effect whether the local player's attack hit.</summary>
    public static Action<bool> OnAttackResult { get; set; } = static _ => { };

    public static void Reset()
    {
        OnAttackResult = static _ => { };
    }
}
