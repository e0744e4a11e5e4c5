using Kovarin.Net;

namespace Kovarin;

public partial class RaceController
{
    /// <summary>Asks both phones to pause or resume the race.</summary>
    public void SetPause(bool pause)
    {
        if (NetService.I is not { } net) return;
        AppEventType type = pause ? AppEventType.PauseRace : AppEventType.UnpauseRace;
        net.Send(new AppEventMessage(type, RaceSettings.I.IsOrange, net.Identity.Id), true);
    }
}
