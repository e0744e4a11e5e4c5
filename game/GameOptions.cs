using System.Net;
using Kovarin.Scenes;
using Kovarin.UI;
using Platform.Net;

namespace Kovarin;

/// <summary>What the command line asked for; <see cref="GameCommandLine"/> reads it from the arguments.</summary>
internal sealed record GameOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public string Scene { get; init; } = GameScenes.Boot;
    public string? Screenshot { get; init; }
    public bool Help { get; init; }
    public bool Lan { get; init; }
    public IPAddress? Bind { get; init; }
    public IPAddress[]? Peers { get; init; }
    public bool Pair { get; init; }

    /// <summary>Connect to the track once the main scene has loaded.</summary>
    public bool Track { get; init; }

    /// <summary>The track is the in-app lane simulator instead of the BLE link (development).</summary>
    public bool TrackSimulator { get; init; }

    /// <summary>A modal popup to show, persistent, once the main screen has loaded the languages.</summary>
    public PopupContentType? Popup { get; init; }

    /// <summary>Scripted clicks: window pixel from the top-left and the frame of the press, in the order given.</summary>
    public IReadOnlyList<(int X, int Y, int Frame)> Clicks { get; init; } = [];

    public int? Laps { get; init; }

    public RaceSettings.Difficulty? Difficulty { get; init; }

    public int? Seed { get; init; }

    /// <summary>Frames a second the window is paced to; 0 unpaced; null the engine's 60.</summary>
    public int? Fps { get; init; }

    /// <summary>Log the slowest frames of a windowed run at its end.</summary>
    public bool FrameProbe { get; init; }

    /// <summary>Press through the screens as a player would (development).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: arm the loop and launch each attack collected (development).</summary>
    public bool Attack { get; init; }

    /// <summary>With <see cref="Autoplay"/>: how to play the defence games, in turn; later ones are not steered (development).</summary>
    public IReadOnlyList<DefencePlay> Defend { get; init; } = [];

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>A folder for a picture of each screen the app enters (window only; development).</summary>
    public string? Photos { get; init; }

    /// <summary>Loopback only unless --lan is given.</summary>
    public LanAddressPolicy AddressPolicy => Lan
        ? LanAddressPolicy.AcrossMachinesOption()
        : LanAddressPolicy.Loopback(Bind ?? IPAddress.Loopback, Peers ?? [IPAddress.Loopback]);
}
