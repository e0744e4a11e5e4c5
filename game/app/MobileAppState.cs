namespace Kovarin;

/// <summary>The app's screens, as the screen flow's states. The values travel between phones; they are not in screen order.</summary>
public enum MobileAppState
{
    None = 0,
    Transition = 1,
    Load = 2,
    Home = 3,
    Players = 4,
    Searching = 5,
    Lobby = 6,
    Race = 7,
    PlaceCars = 8,
    Scan = 9,
    Finished = 10,
    Options = 11,
    HowToBuild = 12,
    HowToPlay = 13,
    InfoDialog = 14,
    Reveal = 15,
    PermissionPrompt = 16,
    VORNUpdate = 17,
}
