/*
 * Finds a UDP port that tests can bind on several loopback addresses at once, by letting the
 * system pick one and trying it on the others.
 */
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Net;

internal static class LanPorts
{
    /// <summary>A UDP port that is free on every given loopback address right now.</summary>
    public static int Free(params IPAddress[] addresses)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            // Port 0 makes the system choose; the bound socket then tells which port it got.
            probe.Bind(new IPEndPoint(addresses[0], 0));
            int port = ((IPEndPoint)probe.LocalEndPoint!).Port;
            if (addresses.Skip(1).All(a => IsFree(a, port))) return port;
        }
        throw new InvalidOperationException("No free UDP port on the loopback addresses.");
    }

    private static bool IsFree(IPAddress address, int port)
    {
        // Disposed on return, so a successful try does not keep the port occupied.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
