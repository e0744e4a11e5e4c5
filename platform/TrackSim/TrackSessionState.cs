namespace Platform.TrackSim;

/// <summary>The secure session on the link; numbered as the plug-in reports it.</summary>
public enum TrackSessionState
{
    Invalid = 0,
    Valid = 1,

    /// <summary>Being set up.</summary>
    Unknown = 2,
}
