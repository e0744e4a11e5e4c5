namespace Platform.TrackSim;

/// <summary>Why the track refused to start a firmware transfer.</summary>
public enum FirmwareRejection
{
    None,
    NotConnected,
    Busy,

    /// <summary>The key the transfer names is not one the track trusts.</summary>
    UntrustedKey,

    BadSignature,

    /// <summary>The payload is not a firmware image of this track.</summary>
    BadPayload,
}
