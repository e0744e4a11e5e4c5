namespace Platform.Net;

/// <summary>One event waiting in a host's queue. <see cref="Data"/> is rented from the shared array pool.</summary>
internal struct LanQueuedEvent
{
    public LanEventType Type;
    public int ConnectionId;
    public LanError Error;
    public byte[]? Data;
    public int Size;
    public string? SenderAddress;
    public int SenderPort;
}
