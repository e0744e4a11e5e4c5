using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>A phone's discovery broadcast: its name and id. Travels without a type line and is never framed.</summary>
public sealed class DiscoveryMessage : NetMessage
{
    public DiscoveryMessage(string name, int id)
    {
        Name = name;
        Id = id;
    }

    /// <exception cref="FormatException">The payload is malformed.</exception>
    /// <exception cref="OverflowException">"Id" does not fit into 32 bits.</exception>
    public DiscoveryMessage(string payload)
    {
        using var json = JsonPayload.Parse(payload);
        Name = json.ToString("Name");
        Id = json.ToInt("Id");
    }

    public string Name { get; }

    public int Id { get; }

    public override string Serialize()
    {
        var json = new Json();
        json["Name"] = Name;
        json["Id"] = Id;
        return json.serialized;
    }
}
