namespace Kovarin.Net;

/// <summary>A peer heard by discovery: the address its broadcast came from, when it last arrived (engine seconds) and what it said.</summary>
public sealed record DiscoveryInfo(string Address, float Time, DiscoveryMessage Message);
