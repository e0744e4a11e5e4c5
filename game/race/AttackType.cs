namespace Kovarin;

/// <summary>The attack offered on the track, held by a player, launched and defended.</summary>
public enum AttackType
{
    None = 0,
    Elemental_Weak = 1,
    Elemental_Medium = 2,
    Elemental_Strong = 3,
    Disrupt_Weak = 4,
    Disrupt_Medium = 5,
    Disrupt_Strong = 6,

    /// <summary>Costs a lap; it has no defence minigame.</summary>
    Trap_LapLoss = 7,
}
