namespace Platform.AR;

/// <summary>Hands out the SDK's trackers; there may be none (a device without one, or an injected fault).</summary>
public sealed class TrackerManager
{
    private readonly ArSdk _sdk;

    internal TrackerManager(ArSdk sdk) => _sdk = sdk;

    public ObjectTracker? GetObjectTracker() => _sdk.Faults.NoTracker ? null : _sdk.Tracker;
}
