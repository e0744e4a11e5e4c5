/*
 * LAN link phases; Client and Host both mean a connected link.
 */
namespace Kovarin;

public partial class NetworkBluetoothTest
{
    public enum NetworkState
    {
        Disconnected = 0,
        BroadcastingDiscovering = 1,
        Client = 2,
        Host = 3,
    }
}
