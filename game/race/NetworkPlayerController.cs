namespace Kovarin;

/// <summary>
/// The peer phone's car: that phone runs the car's own player and reports through messages, so here it only
/// needs the shared reactions.
/// </summary>
public class NetworkPlayerController : PlayerController
{
    public NetworkPlayerController(RaceController raceController)
        : base(Ownership.Theirs, raceController)
    {
    }
}
