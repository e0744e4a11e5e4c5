using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public partial class RedFlagMonitor
{
    /// <summary>
    /// Sends both cars' flags to the other phone and through this phone's own handler, on the host only: the
    /// handler for <see cref="Evt_FlagsUpdated"/> that the race gives the host's monitor.
    /// </summary>
    public static void SendFlags(PlayerFlags flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        if (NetService.I is not { } net) return;
        net.SendIfHost(new RedFlagEventMessage(flags.Copy(), net.Identity.Id), dispatchLocally: true);
    }
}
