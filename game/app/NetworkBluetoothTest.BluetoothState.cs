/*
 * Track link phases; the member name itself becomes the status text.
 */
namespace Kovarin;

public partial class NetworkBluetoothTest
{
    public enum BluetoothState
    {
        Disconnected = 0,
        Scanning = 1,
        Connecting = 2,
        Connected = 3,
    }
}
