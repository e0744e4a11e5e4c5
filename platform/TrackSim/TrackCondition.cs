namespace Platform.TrackSim;

/// <summary>What firmware the track runs, which decides its advertised name and its connection.</summary>
public enum TrackCondition
{
    /// <summary>Normal firmware with a secure session: advertises "QX VELQUAR".</summary>
    Secured,

    /// <summary>Factory firmware that never set up a secure session: "QX VELQUAR", connects without one.</summary>
    NeverSecured,

    /// <summary>The bootloader waiting for firmware: "DFU VELQUAR", connects without a session.</summary>
    Bootloader,
}
