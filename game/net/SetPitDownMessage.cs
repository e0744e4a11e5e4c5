namespace Kovarin.Net;

/// <summary>Lowers (<c>NewValue</c> true) or raises a lane's pit gate.</summary>
public sealed class SetPitDownMessage : SetTrackPropertyMessage<bool>
{
    public SetPitDownMessage(bool isDown, bool isOrangePlayer, int id)
        : base(isDown, isOrangePlayer, id)
    {
    }

    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">"Timestamp" is not a finite number.</exception>
    public SetPitDownMessage(string payload)
        : base(payload)
    {
    }
}
