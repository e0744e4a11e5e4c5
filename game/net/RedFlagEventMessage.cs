using Engine.Serialization;

namespace Kovarin.Net;

/// <summary>Both cars' red flags, sent whole by the host whenever either car's flags change. It carries no id.</summary>
public sealed class RedFlagEventMessage : NetMessage
{
    public RedFlagMonitor.PlayerFlags Flags = new();

    /// <param name="id">The sender's id; the message does not keep it.</param>
    public RedFlagEventMessage(RedFlagMonitor.PlayerFlags flags, int id)
    {
        ArgumentNullException.ThrowIfNull(flags);
        _ = id;
        Flags = flags;
    }

    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">A list holds a value that is no red flag.</exception>
    public RedFlagEventMessage(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        JsonUtility.FromJsonOverwrite(payload, this);
        foreach (RedFlag flag in Flags.OrangeFlags)
            PayloadGuard.Defined(flag, "Flags.OrangeFlags");
        foreach (RedFlag flag in Flags.BlueFlags)
            PayloadGuard.Defined(flag, "Flags.BlueFlags");
    }

    public override string Serialize() => JsonUtility.ToJson(this);
}
