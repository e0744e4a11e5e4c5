namespace Kovarin;

/// <summary>What an attack event message reports about the car it names.</summary>
public enum AttackEventType
{
    CollectedAttack = 0,
    LaunchedAttack = 1,
    DefendedAttack = 2,
    SufferedAttack = 3,
    EnteredLoop = 4,
    RecoveredFromAttack = 5,
    RequestAttackPickup = 6,
    AttackSpawned = 7,
}
