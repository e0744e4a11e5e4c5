using Engine;

namespace Platform.TrackSim;

/// <summary>
/// One lane's car with its pit gate and dock. It drives only while the track is racing and it has power; its
/// lap time grows as its battery falls. Laps start at the lap sensor; the gate and then the loop entrance come
/// shortly after it.
/// </summary>
internal sealed class SimulatedCar
{
    private readonly TrackSimSettings _settings;
    private double? _lapStartedAt;
    private double _pitLaneLeft;
    private double _loopLeft;
    // The loop bit is read at the lap sensor: the loop is taken on a lap that began with the bit set, once per
    // arming (the bit staying set), so a bit set part-way round a lap and held into the next gives one loop.
    private bool _loopArmedThisLap;
    private bool _loopTakenThisArming;
    private float _jitter;

    public SimulatedCar(TrackSimSettings settings, RandomGenerator random)
    {
        _settings = settings;
        BestLap = random.Range(settings.BestLapMin, settings.BestLapMax);
        Battery = random.Range(settings.InitialVoltageMin, settings.InitialVoltageMax);
        Reading = Battery;
        Gate = new PitGate(down: true);
    }

    public PitGate Gate { get; }

    public float BestLap { get; }

    public CarPlace Place { get; private set; } = CarPlace.Docked;

    public float Position { get; private set; }

    public float Battery { get; private set; }

    /// <summary>The last dock measurement, which is what the track reports off the dock too.</summary>
    public float Reading { get; private set; }

    public ushort LapCount { get; private set; }

    /// <summary>How far round its loop the car is, 0..1; negative while it is not in the loop.</summary>
    public float LoopProgress => _loopLeft > 0 ? (float)(1.0 - _loopLeft / _settings.LoopSeconds) : -1f;

    public ushort LastLapMs { get; private set; }

    public bool OffTrack { get; set; }

    /// <summary>The car was knocked off at its pit entry by a moving gate; cleared when it is put back.</summary>
    public bool StruckByGate { get; set; }

    public bool Stalled { get; set; }

    public bool BadContact { get; set; }

    public bool ShortCircuit { get; set; }

    public bool DockError { get; set; }

    /// <summary>A code of 12 or more that the track's firmware reports for this lane, or none.</summary>
    public byte? VendorError { get; set; }

    public bool SensorPressed => Place == CarPlace.OnTrack && !OffTrack && Position < _settings.SensorLength;

    public byte Switches
    {
        get
        {
            byte s = 0;
            if (SensorPressed) s |= StatusPacket.LapSensorBit;
            // Only while the gate is down, so it clears no later than the packet that reports the gate up.
            if (Place != CarPlace.OnTrack && Gate.IsDown) s |= StatusPacket.PitEntryBit;
            if (Gate.IsDown) s |= StatusPacket.GateDownBit;
            if (Gate.IsUp) s |= StatusPacket.GateUpBit;
            return s;
        }
    }

    public TrackErrorCode Error =>
        ShortCircuit ? TrackErrorCode.ShortCircuit
        : Gate.TimedOut ? TrackErrorCode.MotorTimeOut
        : DockError && Place == CarPlace.Docked ? TrackErrorCode.ChargingDockError
        : BadContact && Place == CarPlace.Docked ? TrackErrorCode.BadContact
        : VendorError is byte code ? (TrackErrorCode)code
        : TrackErrorCode.None;

    public void ResetLaps()
    {
        LapCount = 0;
        LastLapMs = 0;
        _lapStartedAt = null;
    }

    public void Step(double time, double dt, bool racing, byte command, RandomGenerator random, RandomGenerator noise)
    {
        Gate.Step(dt, (command & CommandPacket.GateDownBit) != 0, _settings);
        switch (Place)
        {
            case CarPlace.Docked:
                StepDocked(dt, racing, command, noise);
                break;
            case CarPlace.PitLane:
                if (racing && !ShortCircuit)
                {
                    _pitLaneLeft -= dt;
                    if (_pitLaneLeft <= 0) Place = CarPlace.Docked;
                }
                break;
            default:
                if (racing && !OffTrack && !Stalled && !ShortCircuit && Battery >= _settings.StallVoltage) Drive(time, dt, command, random);
                break;
        }
    }

    private void StepDocked(double dt, bool racing, byte command, RandomGenerator noise)
    {
        if (racing && Gate.IsUp && !ShortCircuit)
        {
            Place = CarPlace.OnTrack;
            Position = _settings.PitExitPosition;
            BadContact = false;
            return;
        }
        if (ShortCircuit || BadContact || DockError) return;
        int code = command & CommandPacket.ChargeCodeMask;
        // 9 holds the level and 10 or more does not charge: a car standing on the dock keeps its charge either way.
        if (code < CommandPacket.MaintainChargeCode)
        {
            float speed = (10 - code) / 10f;
            Battery = Math.Min(_settings.FullVoltage, Battery + _settings.MaxChargePerSecond * speed * (float)dt);
        }
        Reading = Math.Clamp(Battery + noise.Range(-_settings.ReadingNoise, _settings.ReadingNoise), 0f, 511f);
    }

    private void Drive(double time, double dt, byte command, RandomGenerator random)
    {
        bool loopBit = (command & CommandPacket.LoopBit) != 0;
        if (!loopBit)
        {
            _loopArmedThisLap = false;
            _loopTakenThisArming = false;
        }
        Battery = Math.Max(0f, Battery - _settings.DrainPerSecond * (float)dt);
        if (_loopLeft > 0)
        {
            _loopLeft -= dt;
            return;
        }
        float lapSeconds = BestLap + (_settings.FullVoltage - Battery) * _settings.LapSecondsPerMissingAdc + _jitter;
        float from = Position;
        float to = Position + (float)(dt / lapSeconds);
        if (to >= 1f)
        {
            to -= 1f;
            from = -1f;
            OnSensorPressed(time, random, loopBit);
        }
        Position = to;
        if (Crossed(from, to, _settings.SensorLength)) LapCount = unchecked((ushort)(LapCount + 1));
        if (Crossed(from, to, _settings.GatePosition) && Gate.IsDown)
        {
            Place = CarPlace.PitLane;
            _pitLaneLeft = _settings.PitLaneSeconds;
            return;
        }
        if (Crossed(from, to, _settings.GatePosition) && Gate.IsMoving && _settings.GateStrikesCars)
        {
            // The gate swings across the car's path: the car is knocked off and stays there until put back.
            Position = _settings.GatePosition;
            OffTrack = true;
            StruckByGate = true;
            return;
        }
        if (Crossed(from, to, _settings.LoopPosition) && _loopArmedThisLap && loopBit)
        {
            _loopArmedThisLap = false;
            _loopTakenThisArming = true;
            _loopLeft = _settings.LoopSeconds;
        }
    }

    private void OnSensorPressed(double time, RandomGenerator random, bool loopBit)
    {
        if (_lapStartedAt is double started) LastLapMs = (ushort)Math.Min(ushort.MaxValue, Math.Round((time - started) * 1000));
        _lapStartedAt = time;
        _loopArmedThisLap = loopBit && !_loopTakenThisArming;
        _jitter = random.Range(-_settings.LapJitter, _settings.LapJitter);
    }

    private static bool Crossed(float from, float to, float mark) => from < mark && to >= mark;
}
