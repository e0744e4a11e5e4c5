using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>Why a phone's link ended; sent when a player backs out, and kept by the link for both phones.</summary>
public sealed class NetworkConnectionMessage : NetMessage
{
    public enum ConnectionStates
    {
        None = -1,
        PlayerQuit = 0,
        NoWifi = 1,
    }

    public NetworkConnectionMessage(ConnectionStates state) => State = state;

    /// <summary>"State" holds the state's exact name, or its decimal number.</summary>
    /// <exception cref="FormatException">The payload is malformed, or "State" is missing or names no state.</exception>
    public NetworkConnectionMessage(string payload)
    {
        using var json = JsonPayload.Parse(payload);
        State = json.ToEnumByName<ConnectionStates>("State");
    }

    public ConnectionStates State { get; }

    /// <summary>The state goes as its name.</summary>
    public override string Serialize()
    {
        var json = new Json();
        json["State"] = State;
        return json.serialized;
    }
}
