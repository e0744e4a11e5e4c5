using System.Text;
using Engine;

namespace Platform.TrackSim;

/// <summary>
/// The simulated two-lane track as a BLE peripheral: it advertises, takes one link at a time, notifies status
/// packets at a steady rate and on every switch change, obeys the command packet, answers the firmware-version
/// request and takes signed firmware. Time comes from the clock and moves in fixed steps, and every random
/// draw of the race comes from the seed, so one seed and one command sequence give one race.
/// Safe from any thread; the central is called back only from <see cref="AdvanceTo"/>, outside the lock.
/// </summary>
public sealed class SimulatedTrack
{
    private static readonly CommandPacket PowerOnCommand = new(CommandPacket.GateDownBit, CommandPacket.GateDownBit, 0);

    private const double StepTolerance = 1e-9;

    private readonly object _gate = new();
    // A packet goes out without a closure: most of what the track sends is status packets, and those are written
    // into spare buffers that come back once the central has had them.
    private List<(ITrackCentral Central, Action<ITrackCentral>? Call, byte[]? Packet, bool Spare)> _outbox = [];
    private List<(ITrackCentral Central, Action<ITrackCentral>? Call, byte[]? Packet, bool Spare)> _delivering = [];
    private readonly Stack<byte[]> _spareStatus = new();
    private bool _flushing;
    private readonly SimulatedCar[] _cars;
    private readonly RandomGenerator _random;
    private readonly RandomGenerator _noise;
    private readonly RandomGenerator _radio;
    private readonly List<byte[]> _trustedKeys = [];

    // Read at the first firmware transfer or key, not with the track: the first PEM key a process reads loads the
    // crypto library, which takes longer than the rest of the track's set-up and which a race never needs.
    private static readonly Lazy<byte[]> Day0Key = new(() => FirmwareSignature.PublicKeyFromPem(Day0SigningKey.PublicKeyPem)
        ?? throw new InvalidOperationException("the day-0 signing key does not parse"));
    private readonly double _startTime;
    private long _steps;
    private double _time;
    private CommandPacket _command = PowerOnCommand;
    private ITrackCentral? _central;
    private TrackSessionCredentials? _credentials;
    private TrackLinkState _link;
    private TrackSessionState _session;
    private bool _settingUpSession;
    private double _linkStepAt;
    private bool _dropRequested;
    private double _rebootUntil = double.NegativeInfinity;
    private double _nextStatusAt;
    private (byte Orange, byte Blue)? _lastSwitches;
    private bool _firmwareAnswerDue;
    private double _nextFirmwareAnswerAt;
    private string? _transferVersion;
    private double _transferStartedAt;
    private double _transferSeconds;
    private int _transferPercent;

    public SimulatedTrack(ISimClock clock, int seed, TrackSimSettings? settings = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Settings = settings ?? new TrackSimSettings();
        Seed = seed;
        _random = new RandomGenerator(seed);
        _noise = new RandomGenerator(unchecked(seed * 31 + 7));
        _radio = new RandomGenerator(unchecked(seed * 31 + 13));
        _cars = [new SimulatedCar(Settings, _random), new SimulatedCar(Settings, _random)];
        Condition = Settings.Condition;
        FirmwareVersion = Settings.FirmwareVersion;
        _startTime = clock.Now;
        _time = _startTime;
    }

    public ISimClock Clock { get; }

    public TrackSimSettings Settings { get; }

    public int Seed { get; }

    public string Address => Settings.Address;

    public TrackCondition Condition { get; private set; }

    public string FirmwareVersion { get; private set; }

    public string AdvertisedName => Condition == TrackCondition.Bootloader ? TrackGatt.BootloaderName : TrackGatt.NormalName;

    public bool IsAdvertising
    {
        get { lock (_gate) return _link == TrackLinkState.Idle && _time >= _rebootUntil; }
    }

    public TrackLinkState LinkState
    {
        get { lock (_gate) return _link; }
    }

    public TrackSessionState SessionState
    {
        get { lock (_gate) return _session; }
    }

    public bool IsTransferringFirmware
    {
        get { lock (_gate) return _transferVersion is not null; }
    }

    /// <summary>The command the track last took.</summary>
    public CommandPacket Command
    {
        get { lock (_gate) return _command; }
    }

    public TrackCarState GetCar(TrackLane lane)
    {
        lock (_gate)
        {
            SimulatedCar car = _cars[(int)lane];
            return new TrackCarState(car.Place, car.Position, car.Battery, car.LapCount, car.LastLapMs,
                car.Gate.IsDown, car.Gate.IsUp, car.Switches, car.Error, car.LoopProgress, car.OffTrack, car.StruckByGate);
        }
    }

    /// <summary>Signal strength as the phone would measure it.</summary>
    public int ReadRssi()
    {
        lock (_gate) return _radio.Range(-62, -50);
    }

    /// <summary>Adds a key (PEM) whose signatures the track accepts on firmware; the day-0 key is trusted from the start.</summary>
    public void TrustSigningKey(string pem)
    {
        byte[] key = FirmwareSignature.PublicKeyFromPem(pem) ?? throw new ArgumentException("not a supported public key", nameof(pem));
        lock (_gate)
        {
            if (!IsTrusted(key)) _trustedKeys.Add(key);
        }
    }

    private bool IsTrusted(byte[] key) => Day0Key.Value.AsSpan().SequenceEqual(key) || _trustedKeys.Any(k => k.AsSpan().SequenceEqual(key));

    // --- link -------------------------------------------------------------------------------------------

    /// <summary>Starts a connection from <paramref name="central"/>; false when the track is not advertising.</summary>
    public bool BeginConnect(ITrackCentral central, TrackSessionCredentials credentials)
    {
        ArgumentNullException.ThrowIfNull(central);
        ArgumentNullException.ThrowIfNull(credentials);
        lock (_gate)
        {
            if (_link != TrackLinkState.Idle || _time < _rebootUntil) return false;
            _central = central;
            _credentials = credentials;
            _link = TrackLinkState.Connecting;
            _session = TrackSessionState.Invalid;
            _settingUpSession = false;
            _linkStepAt = _time + Settings.ConnectSeconds;
            return true;
        }
    }

    /// <summary>The phone closes the link. No callback follows: the phone knows.</summary>
    public void Disconnect()
    {
        lock (_gate) CloseLink();
    }

    /// <summary>A write to the transmit characteristic; false when no session-ready link carries it.</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            if (_link != TrackLinkState.Connected) return false;
            if (_transferVersion is not null || !CommandPacket.TryParse(bytes, out CommandPacket command)) return true;
            _command = command;
            if (command.IsResetting)
            {
                foreach (SimulatedCar car in _cars) car.ResetLaps();
            }
            if (command.IsRequestingFirmwareVersion) _firmwareAnswerDue = true;
            return true;
        }
    }

    /// <summary>The value of a characteristic, or null when the track has none under that UUID or no link.</summary>
    public byte[]? Read(string? uuid)
    {
        lock (_gate)
        {
            if (_link != TrackLinkState.Connected) return null;
            return uuid?.ToLowerInvariant() switch
            {
                null or TrackGatt.ReceiveUuid => StatusNow(),
                TrackGatt.TransmitUuid => _command.ToBytes(),
                TrackGatt.FactoryUuid => Encoding.ASCII.GetBytes("VELQUAR TZM58 " + Address),
                TrackGatt.SessionUuid => [(byte)_session],
                TrackGatt.DiagnosticsUuid => [(byte)_cars[0].Error, (byte)_cars[1].Error],
                _ => null,
            };
        }
    }

    // --- firmware ---------------------------------------------------------------------------------------

    /// <summary>
    /// Starts taking new firmware over the link: the key must be one the track trusts, the signature must sign
    /// the payload under it and the payload must be an image of this track. Progress and the outcome arrive
    /// through the central.
    /// </summary>
    public FirmwareRejection StartFirmwareTransfer(byte[] payload, string signingKeyPem, byte[] signature)
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(signature);
        byte[]? key = FirmwareSignature.PublicKeyFromPem(signingKeyPem);
        lock (_gate)
        {
            if (_link != TrackLinkState.Connected) return FirmwareRejection.NotConnected;
            if (_transferVersion is not null) return FirmwareRejection.Busy;
            if (key is null || !IsTrusted(key)) return FirmwareRejection.UntrustedKey;
            if (!FirmwareSignature.Verify(payload, key, FirmwareSignature.SignatureBytes(signature))) return FirmwareRejection.BadSignature;
            if (!FirmwarePayload.TryReadVersion(payload, out string version)) return FirmwareRejection.BadPayload;
            _transferVersion = version;
            _transferStartedAt = _time;
            _transferSeconds = Math.Max(Settings.FirmwareMinimumSeconds, payload.Length / Settings.FirmwareBytesPerSecond);
            _transferPercent = -1;
            return FirmwareRejection.None;
        }
    }

    // --- faults -----------------------------------------------------------------------------------------

    /// <summary>The radio link breaks at the next step, as when the phone walks away.</summary>
    public void DropLink()
    {
        lock (_gate) _dropRequested = true;
    }

    /// <summary>The car leaves the track (and stays where it left until put back).</summary>
    public void SetCarOffTrack(TrackLane lane, bool off) => WithCar(lane, c =>
    {
        c.OffTrack = off;
        if (!off) c.StruckByGate = false;
    });

    /// <summary>The car stops where it is, still on the track (over the lap sensor, the sensor stays pressed).</summary>
    public void SetCarStalled(TrackLane lane, bool stalled) => WithCar(lane, c => c.Stalled = stalled);

    /// <summary>The car sits badly on its dock: no charge and error BadContact while docked; clears when it leaves the dock.</summary>
    public void SetBadContact(TrackLane lane, bool bad) => WithCar(lane, c => c.BadContact = bad);

    /// <summary>The lane is shorted: its car stops and it reports ShortCircuit while this lasts.</summary>
    public void SetShortCircuit(TrackLane lane, bool shorted) => WithCar(lane, c => c.ShortCircuit = shorted);

    /// <summary>The first of the error codes that the track's firmware may report beyond the eleven named ones.</summary>
    public const byte FirstVendorErrorCode = 12;

    /// <summary>The lane's charging dock fails: no charge and error ChargingDockError while the car stands on it.</summary>
    public void SetChargingDockError(TrackLane lane, bool failed) => WithCar(lane, c => c.DockError = failed);

    /// <summary>
    /// The lane reports <paramref name="code"/>, one of the firmware's codes of 12 and above, in every status packet
    /// until cleared with null; the car itself goes on as before.
    /// </summary>
    public void SetVendorError(TrackLane lane, byte? code)
    {
        if (code < FirstVendorErrorCode) throw new ArgumentOutOfRangeException(nameof(code), code, "vendor codes start at 12");
        WithCar(lane, c => c.VendorError = code);
    }

    /// <summary>The gate motor jams: the gate holds its position and reports MotorTimeOut while asked to move.</summary>
    public void SetGateMotorTimeout(TrackLane lane, bool jammed) => WithCar(lane, c => c.Gate.Jammed = jammed);

    // --- time -------------------------------------------------------------------------------------------

    /// <summary>Runs the track up to the clock's time.</summary>
    public void Update() => AdvanceTo(Clock.Now);

    /// <summary>Runs the track in fixed steps up to <paramref name="time"/>, then delivers what happened.</summary>
    public void AdvanceTo(double time)
    {
        lock (_gate)
        {
            // Steps are counted, not summed, and a step due within a nanosecond is taken: however the clock was
            // sliced, the same time reaches the same step.
            while (_startTime + (_steps + 1) * Settings.StepSeconds <= time + StepTolerance)
            {
                _steps++;
                _time = _startTime + _steps * Settings.StepSeconds;
                Step();
            }
        }
        Flush();
    }

    private void Step()
    {
        StepLink();
        StepTransfer();
        bool racing = _command.IsRacing && _transferVersion is null && _time >= _rebootUntil;
        _cars[0].Step(_time, Settings.StepSeconds, racing, _command.Orange, _random, _noise);
        _cars[1].Step(_time, Settings.StepSeconds, racing, _command.Blue, _random, _noise);
        if (_link != TrackLinkState.Connected || _transferVersion is not null) return;
        var switches = (_cars[0].Switches, _cars[1].Switches);
        bool due = _time >= _nextStatusAt;
        if (due || _lastSwitches != switches)
        {
            _lastSwitches = switches;
            byte[] packet = _spareStatus.TryPop(out byte[]? spare) ? spare : new byte[StatusPacket.Length];
            StatusPacket.EncodeInto(packet, Lane(_cars[0]), Lane(_cars[1]));
            if (_central is not null) _outbox.Add((_central, null, packet, true));
            else _spareStatus.Push(packet);
        }
        while (_nextStatusAt <= _time) _nextStatusAt += Settings.StatusIntervalSeconds;
        if (_firmwareAnswerDue || (_command.IsRequestingFirmwareVersion && _time >= _nextFirmwareAnswerAt))
        {
            _firmwareAnswerDue = false;
            _nextFirmwareAnswerAt = _time + Settings.FirmwareAnswerRepeatSeconds;
            Send(Encoding.UTF8.GetBytes("FW" + FirmwareVersion));
        }
    }

    private void StepLink()
    {
        if (_dropRequested)
        {
            _dropRequested = false;
            if (_link != TrackLinkState.Idle) LoseLink();
        }
        if (_link != TrackLinkState.Connecting || _time < _linkStepAt) return;
        if (Condition != TrackCondition.Secured)
        {
            LinkUp(secured: false);
            return;
        }
        if (!_settingUpSession)
        {
            _settingUpSession = true;
            _session = TrackSessionState.Unknown;
            _linkStepAt = _time + Settings.SessionSetupSeconds;
            return;
        }
        TrackSessionCredentials credentials = _credentials!;
        if (credentials.KeyMatches && credentials.CharacteristicsMatch)
        {
            _session = TrackSessionState.Valid;
            LinkUp(secured: true);
            return;
        }
        PostSessionRejected(wrongKey: !credentials.KeyMatches);
        CloseLink();
    }

    private void LinkUp(bool secured)
    {
        _link = TrackLinkState.Connected;
        // The lap counters start again with every connection; the phone carries its own offsets.
        foreach (SimulatedCar car in _cars) car.ResetLaps();
        _lastSwitches = null;
        _nextStatusAt = _time;
        _nextFirmwareAnswerAt = _time;
        Post(c => c.OnConnected(secured));
    }

    // Posts whose lambdas capture a value live in methods of their own: a capture in a step method would
    // cost a closure at every step, posted or not.
    private void PostSessionRejected(bool wrongKey) => Post(c => c.OnSessionRejected(wrongKey));

    private void PostFirmwareProgress(int percent) => Post(c => c.OnFirmwareProgress(percent));

    private void StepTransfer()
    {
        if (_transferVersion is null) return;
        double done = (_time - _transferStartedAt) / _transferSeconds;
        int percent = (int)Math.Min(100, Math.Floor(done * 100));
        if (percent > _transferPercent)
        {
            _transferPercent = percent;
            PostFirmwareProgress(percent);
        }
        if (done < 1) return;
        FirmwareVersion = _transferVersion;
        Condition = TrackCondition.Secured;
        _transferVersion = null;
        Post(c => c.OnFirmwareSucceeded());
        Post(c => c.OnLinkLost());
        CloseLink();
        _rebootUntil = _time + Settings.RebootSeconds;
        _command = PowerOnCommand;
    }

    private void LoseLink()
    {
        if (_transferVersion is not null)
        {
            _transferVersion = null;
            Post(c => c.OnFirmwareFailed());
        }
        Post(c => c.OnLinkLost());
        CloseLink();
    }

    private void CloseLink()
    {
        if (_link == TrackLinkState.Idle) return;
        _link = TrackLinkState.Idle;
        _session = TrackSessionState.Invalid;
        _transferVersion = null;
        _firmwareAnswerDue = false;
        if (!Settings.KeepCommandsOnLinkLoss) _command = PowerOnCommand;
    }

    private byte[] StatusNow() => StatusPacket.Encode(Lane(_cars[0]), Lane(_cars[1]));

    private static StatusPacket.LaneStatus Lane(SimulatedCar car) =>
        new(car.Switches, car.Error, car.LapCount, car.LastLapMs, (ushort)Math.Round(car.Reading));

    private void Send(byte[] packet)
    {
        if (_central is not null) _outbox.Add((_central, null, packet, false));
    }

    private void Post(Action<ITrackCentral> call)
    {
        if (_central is not null) _outbox.Add((_central, call, null, false));
    }

    private void Flush()
    {
        // What a call posts while the list is out goes in the next round of this loop, in order.
        while (true)
        {
            lock (_gate)
            {
                if (_outbox.Count == 0 || _flushing) return;
                _flushing = true;
                // The list handed out last round is free again: only one flush runs at a time.
                (_outbox, _delivering) = (_delivering, _outbox);
            }
            try
            {
                foreach (var (central, call, packet, _) in _delivering)
                {
                    if (packet is not null) central.OnNotified(packet);
                    else call!(central);
                }
            }
            finally
            {
                lock (_gate)
                {
                    foreach (var (_, _, packet, spare) in _delivering)
                    {
                        if (spare) _spareStatus.Push(packet!);
                    }
                    _delivering.Clear();
                    _flushing = false;
                }
            }
        }
    }

    private void WithCar(TrackLane lane, Action<SimulatedCar> change)
    {
        lock (_gate) change(_cars[(int)lane]);
    }
}
