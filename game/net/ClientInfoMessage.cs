using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>A player's name, id and faction. Nothing sends it or handles it.</summary>
public sealed class ClientInfoMessage : NetMessage
{
    public ClientInfoMessage(string name, int id, int faction)
    {
        Name = name;
        Id = id;
        Faction = faction;
    }

    /// <exception cref="FormatException">The payload is malformed.</exception>
    /// <exception cref="OverflowException">An integer does not fit into 32 bits.</exception>
    public ClientInfoMessage(string payload)
    {
        using var json = JsonPayload.Parse(payload);
        Name = json.ToString("Name");
        Id = json.ToInt("Id");
        Faction = json.ToInt("Faction");
    }

    public string Name { get; }

    public int Id { get; }

    public int Faction { get; }

    public override string Serialize()
    {
        var json = new Json();
        json["Name"] = Name;
        json["Id"] = Id;
        json["Faction"] = Faction;
        return json.serialized;
    }
}
