namespace Kovarin.Net;

/// <summary>Sends a lane's car into the loop (<c>NewValue</c> true) or not.</summary>
public sealed class SetLoopMessage : SetTrackPropertyMessage<bool>
{
    public SetLoopMessage(bool shouldDivert, bool isOrangePlayer, int id)
        : base(shouldDivert, isOrangePlayer, id)
    {
    }

    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">"Timestamp" is not a finite number.</exception>
    public SetLoopMessage(string payload)
        : base(payload)
    {
    }
}
