namespace Kovarin.Net;

/// <summary>Details of the last event read from the game host; <c>error</c> is the transport's error code.</summary>
public readonly record struct NetEventInfo(int connectionId, int channelId, int receivedSize, byte error);
