namespace Kovarin;

/// <summary>What the screen flow uses of the AR tracking: the camera and tracker switch, the tracked/lost signal and a restart.</summary>
public interface IArTracking
{
    /// <summary>Runs or stops the camera and the tracker.</summary>
    bool TrackerEnabled { get; set; }

    /// <summary>True while the track counts as tracked; raised on every status change, so listeners treat it as a level.</summary>
    event Action<bool> OnTrackingUpdate;

    /// <summary>Restarts the tracker so that it searches for the track again.</summary>
    void ResetTracking();
}
