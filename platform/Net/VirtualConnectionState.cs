/*
 * Stages of a virtual connection; VirtualHost.Close moves it to Closed.
 */
namespace Platform.Net;

internal enum VirtualConnectionState
{
    Connecting,
    Established,
    Closed,
}
