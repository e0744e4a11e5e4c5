namespace Kovarin.Scenes;

/// <summary>What the command line asks of the app's scenes when they are built.</summary>
public sealed record AppStart
{
    /// <summary>Development: press through the screens as a player would, taking the first choice of each.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Development, with <see cref="Autoplay"/>: the player choice is a race against another instance on the network.</summary>
    public bool TwoPlayers { get; init; }

    /// <summary>Development, with <see cref="Autoplay"/>: the player also arms the loop and launches each attack collected.</summary>
    public bool Attack { get; init; }

    /// <summary>Development, with <see cref="Autoplay"/>: how the defence games are played, in turn.</summary>
    public IReadOnlyList<DefencePlay> Defend { get; init; } = [];

    /// <summary>Development: a folder for a picture of each screen the app enters; none takes no pictures.</summary>
    public string? PhotosFolder { get; init; }

    /// <summary>Development: the track service binds the in-app lane simulator instead of the BLE link.</summary>
    public bool TrackSimulator { get; init; }
}
