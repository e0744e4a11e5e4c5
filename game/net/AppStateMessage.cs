using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>Asks both phones to change to a screen in a given style.</summary>
public sealed class AppStateMessage : NetMessage
{
    public AppStateMessage(MobileAppState state, TransitionStyle transitionStyle, int id)
    {
        AppState = state;
        TransitionStyle = transitionStyle;
        Id = id;
    }

    /// <exception cref="FormatException">The payload is malformed or names no screen or style.</exception>
    /// <exception cref="OverflowException">An integer does not fit into 32 bits.</exception>
    public AppStateMessage(string payload)
    {
        using var json = JsonPayload.Parse(payload);
        AppState = json.ToEnum<MobileAppState>("AppState");
        TransitionStyle = json.ToEnum<TransitionStyle>("TransitionStyle");
        Id = json.ToInt("Id");
    }

    public MobileAppState AppState { get; }

    public TransitionStyle TransitionStyle { get; }

    public int Id { get; }

    /// <summary>The enumerations go as their numbers, not their names.</summary>
    public override string Serialize()
    {
        var json = new Json();
        json["AppState"] = (int)AppState;
        json["TransitionStyle"] = (int)TransitionStyle;
        json["Id"] = Id;
        return json.serialized;
    }
}
