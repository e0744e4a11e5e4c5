namespace Platform.Net;

/// <summary>Quality of service of a host's channel.</summary>
public enum LanQos
{
    /// <summary>Datagrams may be lost, duplicated or reordered.</summary>
    Unreliable,

    /// <summary>Every message is delivered exactly once and in the order sent.</summary>
    ReliableSequenced,
}
