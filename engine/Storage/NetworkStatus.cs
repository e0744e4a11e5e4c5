namespace Engine;

/// <summary>The device's network reachability. A desktop is taken to be on its local network unless told otherwise.</summary>
public static class NetworkStatus
{
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
