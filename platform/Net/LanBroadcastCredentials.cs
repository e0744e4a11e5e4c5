namespace Platform.Net;

/// <summary>The three values a discovery broadcast must carry to reach a host.</summary>
public readonly record struct LanBroadcastCredentials(int Key, int Version, int Subversion);
