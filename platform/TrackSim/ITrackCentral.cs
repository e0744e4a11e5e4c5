namespace Platform.TrackSim;

/// <summary>
/// The phone side of a link, as the track sees it. The track calls these on the thread that advanced it
/// (or wrote to it), never while holding its own lock, in the order the events happened.
/// </summary>
public interface ITrackCentral
{
    /// <summary>The link is up; <paramref name="secured"/> when a secure session was set up on it.</summary>
    void OnConnected(bool secured);

    /// <summary>The track refused the session; the link drops right after. <paramref name="wrongKey"/>: the manufacturing key did not match.</summary>
    void OnSessionRejected(bool wrongKey);

    /// <summary>The link went down without the phone asking for it.</summary>
    void OnLinkLost();

    /// <summary>
    /// A notification of the receive characteristic. The bytes are the track's only for the call: copy what is
    /// kept, the track writes its next packet into the same memory.
    /// </summary>
    void OnNotified(ReadOnlySpan<byte> packet);

    /// <summary>Firmware transfer progress, percent 0..100.</summary>
    void OnFirmwareProgress(int percent);

    /// <summary>The new firmware is in; the track reboots and the link drops right after.</summary>
    void OnFirmwareSucceeded();

    /// <summary>The transfer broke off (the link went down during it).</summary>
    void OnFirmwareFailed();
}
