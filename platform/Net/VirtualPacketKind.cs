/*
 * Tells the receiving transport's Handle which action a delivered packet calls for.
 */
namespace Platform.Net;

internal enum VirtualPacketKind
{
    ConnectRequest,
    Accept,
    Reject,
    Data,
    Disconnect,
    Broadcast,
}
