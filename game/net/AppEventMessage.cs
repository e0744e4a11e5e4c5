namespace Kovarin.Net;

/// <summary>A race pause or resume, a reset, a player ready to race, or a debug action, for the screen controller.</summary>
public sealed class AppEventMessage : EnumEventMessage<AppEventType>
{
    public AppEventMessage(AppEventType eventType, bool isOrangePlayer, int id)
        : base(eventType, isOrangePlayer, id)
    {
    }

    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">The payload names no app event.</exception>
    public AppEventMessage(string payload)
        : base(payload)
    {
    }
}
