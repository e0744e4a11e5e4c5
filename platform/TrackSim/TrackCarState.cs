namespace Platform.TrackSim;

/// <summary>A look at one lane from outside the track (tests, debug views): the truth, not what the track reports.</summary>
public readonly record struct TrackCarState(
    CarPlace Place,
    float Position,
    float Voltage,
    ushort LapCount,
    ushort LastLapMs,
    bool GateDown,
    bool GateUp,
    byte Switches,
    TrackErrorCode Error,
    float LoopProgress = -1f,
    bool OffTrack = false,
    bool StruckByGate = false);
