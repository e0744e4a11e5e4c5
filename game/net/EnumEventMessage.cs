namespace Kovarin.Net;

/// <summary>An event of kind <typeparamref name="T"/> about one car.</summary>
public abstract class EnumEventMessage<T> : PlayerEventMessage where T : struct, Enum
{
    public T EventType;

    protected EnumEventMessage(T eventType, bool isOrangePlayer, int id)
        : base(isOrangePlayer, id) => EventType = eventType;

    /// <exception cref="FormatException">"EventType" names no <typeparamref name="T"/>.</exception>
    protected EnumEventMessage(string payload)
        : base(payload) => PayloadGuard.Defined(EventType, nameof(EventType));
}
