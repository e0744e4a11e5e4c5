namespace Kovarin.Net;

/// <summary>A request to the phone that talks to the track to change one lane's command.</summary>
public abstract class SetTrackPropertyMessage<T> : PlayerEventMessage
{
    public T NewValue = default!;

    protected SetTrackPropertyMessage(T newValue, bool isOrangePlayer, int id)
        : base(isOrangePlayer, id) => NewValue = newValue;

    protected SetTrackPropertyMessage(string payload)
        : base(payload)
    {
    }
}
