namespace Platform.TrackSim;

/// <summary>
/// The simulated track's tunables. Battery values are in the track's ADC units (0..511, 375 full); times in
/// seconds; positions along a lap as fractions 0..1 from the lap sensor.
/// </summary>
public sealed class TrackSimSettings
{
    /// <summary>Physics step; the race is the same for a seed however the clock is sliced.</summary>
    public double StepSeconds { get; init; } = 0.005;

    /// <summary>Status packets while connected, besides one at every switch change.</summary>
    public double StatusIntervalSeconds { get; init; } = 0.05;

    public float FullVoltage { get; init; } = 375f;
    public float DrainPerSecond { get; init; } = 2.9f;
    public float MaxChargePerSecond { get; init; } = 9.5f;

    /// <summary>Below this the motor no longer turns and the car stops on the track.</summary>
    public float StallVoltage { get; init; } = 200f;

    /// <summary>Noise of a dock reading, either way.</summary>
    public float ReadingNoise { get; init; } = 1f;

    /// <summary>Seconds added to a lap per ADC unit below full: 0.011 s per 2.9 units.</summary>
    public float LapSecondsPerMissingAdc { get; init; } = 0.011f / 2.9f;

    /// <summary>Range of a car's best lap (full battery), drawn per car from the seed.</summary>
    public float BestLapMin { get; init; } = 1.2f;
    public float BestLapMax { get; init; } = 1.4f;

    /// <summary>Lap-to-lap variation, either way.</summary>
    public float LapJitter { get; init; } = 0.02f;

    /// <summary>Battery of each car at power-on, drawn from the seed.</summary>
    public float InitialVoltageMin { get; init; } = 330f;
    public float InitialVoltageMax { get; init; } = 375f;

    public float SensorLength { get; init; } = 0.04f;
    public float GatePosition { get; init; } = 0.10f;
    public float LoopPosition { get; init; } = 0.25f;

    /// <summary>
    /// Whether a car that reaches its pit gate while the gate is moving is knocked off the track there, as a gate
    /// lowered just before the car arrives would do. Off by default, so that a race's opponents, who lower their
    /// gates at once, are not crashed by it; tests of the phone's deferred lowering switch it on.
    /// </summary>
    public bool GateStrikesCars { get; init; }

    /// <summary>Where a car released from its pit rejoins the track.</summary>
    public float PitExitPosition { get; init; } = 0.12f;

    /// <summary>Time the loop adds to a lap.</summary>
    public double LoopSeconds { get; init; } = 0.5;

    /// <summary>From the gate to the dock.</summary>
    public double PitLaneSeconds { get; init; } = 0.3;

    /// <summary>Gate travel, during which it reports neither up nor down.</summary>
    public double GateTravelSeconds { get; init; } = 0.35;

    /// <summary>A jammed gate motor reports its time-out after trying this long.</summary>
    public double GateTimeoutSeconds { get; init; } = 1.0;

    public double ConnectSeconds { get; init; } = 0.3;
    public double SessionSetupSeconds { get; init; } = 0.2;
    public double RebootSeconds { get; init; } = 2.0;

    /// <summary>While the phone's command still asks for the firmware version, the answer is repeated this often.</summary>
    public double FirmwareAnswerRepeatSeconds { get; init; } = 1.0;

    public double FirmwareBytesPerSecond { get; init; } = 8192;
    public double FirmwareMinimumSeconds { get; init; } = 3.0;

    /// <summary>
    /// Whether the last command survives a link loss (true) or the track goes back to its power-on command
    /// (false, the default): a phone must then send its command again after reconnecting, or it is lost.
    /// </summary>
    public bool KeepCommandsOnLinkLoss { get; init; }

    public TrackCondition Condition { get; init; } = TrackCondition.Secured;
    public string FirmwareVersion { get; init; } = "1.0";
    public string Address { get; init; } = "C4:3A:7E:51:0D:58";
}
