namespace Kovarin;

/// <summary>What an app event message asks of the screen controller.</summary>
public enum AppEventType
{
    ResetRace = 0,
    Debug_EndRace = 1,
    PauseRace = 2,
    UnpauseRace = 3,
    ResetHome = 4,
    ReadyToRace = 5,
}
