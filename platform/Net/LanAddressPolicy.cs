using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Net;

/// <summary>
/// Where the LAN transport binds and where its discovery datagrams go.
///
/// The default keeps everything on this machine: every host binds to <see cref="BindAddress"/> (127.0.0.1), and
/// discovery datagrams go, as unicast, only to the addresses of <see cref="DiscoveryTargets"/> (127.0.0.1). To run
/// two instances on one machine, give each its own loopback address (127.0.0.1 and 127.0.0.2; Linux and Windows route
/// all of 127.0.0.0/8 to loopback) and list both as targets: each instance then owns port 4000 and 4001 on its own
/// address, and every instance hears every other. Sharing one address and port through SO_REUSEADDR does not work
/// for this, because a unicast datagram reaches only one of the sockets.
///
/// <see cref="AcrossMachines"/> is the explicit option for play between machines: hosts bind to every interface,
/// discovery also goes to the subnet broadcast address of each IPv4 interface that is up, and peers from other
/// addresses are accepted. Without it, nothing is sent to, or accepted from, an address outside 127.0.0.0/8.
/// 255.255.255.255 is never a target.
/// </summary>
public sealed class LanAddressPolicy
{
    private LanAddressPolicy(IPAddress bindAddress, IReadOnlyList<IPAddress> targets, bool acrossMachines)
    {
        BindAddress = bindAddress;
        DiscoveryTargets = targets;
        AcrossMachines = acrossMachines;
    }

    /// <summary>127.0.0.1 only.</summary>
    public static LanAddressPolicy LoopbackOnly { get; } = Loopback(IPAddress.Loopback, IPAddress.Loopback);

    public IPAddress BindAddress { get; }

    /// <summary>The configured discovery destinations; see <see cref="GetDiscoveryTargets"/> for the full list.</summary>
    public IReadOnlyList<IPAddress> DiscoveryTargets { get; }

    public bool AcrossMachines { get; }

    /// <summary>An instance bound to one loopback address that discovers the instances at <paramref name="targets"/>.</summary>
    public static LanAddressPolicy Loopback(IPAddress bindAddress, params IPAddress[] targets)
    {
        ArgumentNullException.ThrowIfNull(bindAddress);
        ArgumentNullException.ThrowIfNull(targets);
        if (!IsLoopbackV4(bindAddress)) throw new ArgumentException("Bind address must be an IPv4 loopback address.", nameof(bindAddress));
        if (targets.Length == 0) throw new ArgumentException("At least one discovery target is needed.", nameof(targets));
        foreach (IPAddress target in targets)
        {
            if (!IsLoopbackV4(target)) throw new ArgumentException("Discovery target " + target + " is not a loopback address.", nameof(targets));
        }
        return new LanAddressPolicy(bindAddress, targets.ToArray(), acrossMachines: false);
    }

    /// <summary>Play across machines: bind to every interface and broadcast on every IPv4 subnet.</summary>
    public static LanAddressPolicy AcrossMachinesOption() => new(IPAddress.Any, [IPAddress.Loopback], acrossMachines: true);

    /// <summary>Whether a peer at this address may send us discovery datagrams or connect.</summary>
    public bool AllowsPeer(IPAddress address)
    {
        address = Normalize(address);
        return AcrossMachines || IsLoopbackV4(address);
    }

    /// <summary>Every address a discovery datagram is sent to, now.</summary>
    public IReadOnlyList<IPAddress> GetDiscoveryTargets()
    {
        var result = new List<IPAddress>();
        foreach (IPAddress target in DiscoveryTargets) Add(result, target);
        if (AcrossMachines)
        {
            foreach (IPAddress broadcast in SubnetBroadcastAddresses()) Add(result, broadcast);
        }
        return result;
    }

    /// <summary>IPv4-mapped IPv6 addresses as plain IPv4.</summary>
    public static IPAddress Normalize(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    internal static bool IsLoopbackV4(IPAddress address) =>
        address.AddressFamily == AddressFamily.InterNetwork && IPAddress.IsLoopback(address);

    private static void Add(List<IPAddress> list, IPAddress address)
    {
        address = Normalize(address);
        if (address.Equals(IPAddress.Broadcast) || address.AddressFamily != AddressFamily.InterNetwork) return;
        if (!list.Contains(address)) list.Add(address);
    }

    private static IEnumerable<IPAddress> SubnetBroadcastAddresses()
    {
        var result = new List<IPAddress>();
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return result;
        }
        foreach (NetworkInterface nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (UnicastIPAddressInformation info in nic.GetIPProperties().UnicastAddresses)
            {
                if (info.Address.AddressFamily != AddressFamily.InterNetwork || info.PrefixLength is <= 0 or >= 31) continue;
                uint address = ToUInt(info.Address);
                uint hostMask = uint.MaxValue >> info.PrefixLength;
                result.Add(FromUInt(address | hostMask));
            }
        }
        return result;
    }

    private static uint ToUInt(IPAddress address)
    {
        byte[] b = address.GetAddressBytes();
        return (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
    }

    private static IPAddress FromUInt(uint value) =>
        new([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);
}
