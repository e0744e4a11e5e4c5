namespace Kovarin.Net;

/// <summary>An attack picked up, launched, defended, suffered or recovered from, or a car entering the loop.</summary>
public sealed class AttackEventMessage : EnumEventMessage<AttackEventType>
{
    public AttackType AttackType;

    public AttackEventMessage(AttackEventType eventType, AttackType attackType, bool isOrangePlayer, int id)
        : base(eventType, isOrangePlayer, id) => AttackType = attackType;

    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">The payload names no event or attack type.</exception>
    public AttackEventMessage(string payload)
        : base(payload) => PayloadGuard.Defined(AttackType, nameof(AttackType));
}
