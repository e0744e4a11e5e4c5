namespace Kovarin.Net;

/// <summary>A send waiting in the link's queue.</summary>
public readonly record struct MessageDispatchInfo(NetMessage Message, bool DispatchLocally);
