namespace Platform.Net;

/// <summary>Result of a transport call. Callers log these by name.</summary>
public enum LanError : byte
{
    Ok = 0,
    /// <summary>No host with that id.</summary>
    WrongHost,
    /// <summary>No open connection with that id on the host.</summary>
    WrongConnection,
    /// <summary>The host has no channel with that id.</summary>
    WrongChannel,
    /// <summary>The host already has its maximum number of connections, or the remote host had no room.</summary>
    NoResources,
    /// <summary>The buffer and size do not describe a valid message.</summary>
    BadMessage,
    /// <summary>Nothing heard from the peer for the disconnect time-out, or a connection request went unanswered.</summary>
    Timeout,
    /// <summary>The message is larger than the packet limit (sending) or the caller's buffer (receiving).</summary>
    MessageTooLong,
    /// <summary>The call is not valid in the current state (not started, not connected yet, nothing to read).</summary>
    WrongOperation,
    /// <summary>The address text is not an IP address.</summary>
    DnsFailure,
    /// <summary>An argument is out of range.</summary>
    UsageError,
    /// <summary>The address is outside what the address policy allows.</summary>
    AddressNotAllowed,
}
