using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>The host's seed for the race generator, so that both phones draw the same race.</summary>
public sealed class SyncMessage : NetMessage
{
    public SyncMessage(int randomSeed, int id)
    {
        RandomSeed = randomSeed;
        Id = id;
    }

    /// <exception cref="FormatException">The payload is malformed.</exception>
    /// <exception cref="OverflowException">An integer does not fit into 32 bits.</exception>
    public SyncMessage(string payload)
    {
        using var json = JsonPayload.Parse(payload);
        RandomSeed = json.ToInt("RandomSeed");
        Id = json.ToInt("Id");
    }

    public int RandomSeed { get; }

    public int Id { get; set; }

    public override string Serialize()
    {
        var json = new Json();
        json["RandomSeed"] = RandomSeed;
        json["Id"] = Id;
        return json.serialized;
    }
}
