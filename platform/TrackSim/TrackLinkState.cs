namespace Platform.TrackSim;

/// <summary>The track's radio link to a phone.</summary>
public enum TrackLinkState
{
    /// <summary>No phone: the track advertises (unless it is rebooting).</summary>
    Idle,

    /// <summary>A phone is connecting, or setting up the secure session.</summary>
    Connecting,

    Connected,
}
