namespace Platform.Net;

/// <summary>What <see cref="ILanTransport.ReceiveFromHost"/> found in a host's queue.</summary>
public enum LanEventType
{
    Data = 0,
    Connect = 1,
    Disconnect = 2,
    Nothing = 3,
    Broadcast = 4,
}
