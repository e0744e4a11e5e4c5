namespace Platform.AR;

/// <summary>The AR runtime's start-up, polled by its users.</summary>
public enum InitState
{
    NotInitialised,
    WaitingForPermissions,
    Initialising,
    Initialised,
}
