/*
 * Plays a two-lane race without a real track. SendData copies the gate and loop requests of each
 * command into the lane records and notes whether a race is on. Update then moves both lanes on in
 * a fixed order: timed laps, pit, loop, lap count, battery, progress. It sends copies through
 * NetService, where TrackService takes them as the track's state, and then clears the one-frame
 * flags. ScanAndConnect must have run once before, since Update returns at once until then.
 */
using Engine;
using Kovarin.Net;

namespace Kovarin.Service;

/// <summary>
/// A developer stand-in for the track behind <see cref="IBluetoothInterface"/>: it works on lane records, not
/// packets, simulates laps, pits, the loop and battery voltage for both lanes and publishes the records as a
/// <see cref="TrackStateMessage"/> every frame. It creates its own two lane records and keeps its object.
/// </summary>
public class TrackSimulatorService : Service<TrackSimulatorService>, IBluetoothInterface
{
    /// <summary>
    /// An interval, not a speed: seconds between two random battery drops.
    /// </summary>
    public const float RandomVoltageDepletionRate = 1f;
    public const float RandomVoltageDepletionMin = 1f;
    public const float RandomVoltageDepletionMax = 4f;
    public const float AutoLapTime_Min = 1.25f;
    public const float AutoLapTime_Max = 2.5f;
    public const float MaxChargeTime = 10f;
    /// <summary>
    /// Seconds from full to empty on the track by the steady drain alone: 375 / 120 gives 3.125 ADC
    /// units per second, and the random drops come on top.
    /// </summary>
    public const float MaxDechargeTime = 120f;

    public TrackDebugView? DebugView;

    /// <summary>The simulator's draws; seeded so that a run can be repeated.</summary>
    public RandomGenerator Random = new(1);

    public event Action Evt_OnConnected = static () => { };
    public event Action<bool> Evt_OnDisconnected = static _ => { };

    private bool _connected;
    private bool _isRacing;
    /// <summary>
    /// Set by ScanAndConnect and not cleared by Disconnect, so Update keeps running after it.
    /// </summary>
    private bool _isInitialized;
    private readonly TrackService.PlayerInfo _orangeInfo = new();
    private readonly TrackService.PlayerInfo _blueInfo = new();
    private bool _autoLap_Orange;
    private bool _autoLap_Blue;
    private float _autoLapTime_Orange;
    private float _autoLapTime_Blue;
    private bool _orangeIsCrashed;
    private bool _blueIsCrashed;
    /// <summary>
    /// The charge of a car on the track, which its record does not show until the car enters the
    /// pit; both lanes start at 0.
    /// </summary>
    private float _estimatedVoltage_Orange;
    private float _estimatedVoltage_Blue;
    private float _randomVoltageDepletionTimer;

    public bool isConnected => _connected;

    public TrackService.PlayerInfo OrangeInfo => _orangeInfo;

    public TrackService.PlayerInfo BlueInfo => _blueInfo;

    public float LapProgress_Orange { get; private set; }

    public float LapProgress_Blue { get; private set; }

    protected override void InitService()
    {
    }

    public void AddListener_Connected(Action handler) => Evt_OnConnected += handler;

    public void AddListener_Disconnected(Action<bool> handler) => Evt_OnDisconnected += handler;

    /// <summary>
    /// Nothing is kept because no packets are produced here; TrackService gets the lanes as a
    /// TrackStateMessage instead.
    /// </summary>
    public void AddListener_ReceivedData(Action<byte[]> handler)
    {
    }

    public void RemoveListener_Connected(Action handler) => Evt_OnConnected -= handler;

    public void RemoveListener_Disconnected(Action<bool> handler) => Evt_OnDisconnected -= handler;

    public void RemoveListener_ReceivedData(Action<byte[]> handler)
    {
    }

    public void ScanAndConnect()
    {
        // Handlers run before the flag changes, so isConnected still reads its former value inside
        // them; Disconnect and Reconnect keep the same order.
        Evt_OnConnected();
        _connected = true;
        _isInitialized = true;
    }

    public void StopScan()
    {
    }

    public void Disconnect()
    {
        Evt_OnDisconnected(true);
        _connected = false;
    }

    public void DeInitialize(Action onFinished) => onFinished();

    public void Reconnect()
    {
        Evt_OnConnected();
        _connected = true;
    }

    /// <summary>
    /// Changes the records at once, so the answer is true and forceSend makes no difference. A
    /// reset clears the lap counts but leaves the lap timers and the battery.
    /// </summary>
    public bool SendData(CommandHolder commands, bool forceSend)
    {
        Apply(_orangeInfo, commands.OrangeCommand);
        Apply(_blueInfo, commands.BlueCommand);
        _isRacing = commands.GameCommand.IsRacing;
        if (commands.GameCommand.IsResetting)
        {
            _orangeInfo.LapCount = 0;
            _blueInfo.LapCount = 0;
        }
        return true;
    }

    public void DebugBtnEvt_AutoLapToggle_Orange(bool toggle) => _autoLap_Orange = toggle;

    public void DebugBtnEvt_AutoLapToggle_Blue(bool toggle) => _autoLap_Blue = toggle;

    public void DebugBtnEvt_PassLap_Orange() => _orangeInfo.DidPassLap = true;

    public void DebugBtnEvt_PassLap_Blue() => _blueInfo.DidPassLap = true;

    public void DebugBtn_CrashCar_Orange(bool toggle) => _orangeIsCrashed = toggle;

    public void DebugBtn_CrashCar_Blue(bool toggle) => _blueIsCrashed = toggle;

    public void PlaceCarsInPit()
    {
        _orangeInfo.IsInPit = true;
        _blueInfo.IsInPit = true;
    }

    /// <summary>Seconds for one lap: 1.25 with a full estimated battery, 2.5 with an empty one, ±0.2 of jitter.</summary>
    public float GetAdjustedLapTime(bool isOrange)
    {
        float estimate = TrackService.I?.GetChargeEstimatedADC(isOrange) ?? 0f;
        // An estimate of 187.5 gives 1.875 s before jitter. Each call draws again, so two calls in
        // one frame can differ, and each moves the seeded sequence on.
        return Mathf.Lerp(AutoLapTime_Max, AutoLapTime_Min, estimate / TrackService.UpperADC) + Random.Range(-0.5f, 0.5f) * 0.4f;
    }

    protected override void Update()
    {
        if (!_isInitialized) return;
        float dt = Time.DeltaTime;
        if (_isRacing)
        {
            // AutoLap comes first because Pit, Loop and the lap count read the DidPassLap it sets.
            // A crashed car gets no timed laps, but its pit and loop still work.
            if (!_orangeIsCrashed) AutoLap(_orangeInfo, _autoLap_Orange, ref _autoLapTime_Orange, true, dt);
            if (!_blueIsCrashed) AutoLap(_blueInfo, _autoLap_Blue, ref _autoLapTime_Blue, false, dt);
            Pit(_orangeInfo, _estimatedVoltage_Orange);
            Pit(_blueInfo, _estimatedVoltage_Blue);
            Loop(_orangeInfo);
            Loop(_blueInfo);
            if (_orangeInfo.DidPassLap) _orangeInfo.LapCount++;
            if (_blueInfo.DidPassLap) _blueInfo.LapCount++;
        }

        _randomVoltageDepletionTimer += dt;
        bool randomDrop = false;
        if (_randomVoltageDepletionTimer >= RandomVoltageDepletionRate)
        {
            // Subtracting keeps the excess: a timer at 1.02 goes on from 0.02, so the drops do not
            // drift with the frame rate.
            _randomVoltageDepletionTimer -= RandomVoltageDepletionRate;
            randomDrop = true;
        }
        Voltage(_orangeInfo, ref _estimatedVoltage_Orange, randomDrop, dt);
        Voltage(_blueInfo, ref _estimatedVoltage_Blue, randomDrop, dt);

        LapProgress_Orange = _autoLapTime_Orange / GetAdjustedLapTime(true);
        LapProgress_Blue = _autoLapTime_Blue / GetAdjustedLapTime(false);
        DebugView?.UpdateLapProgress(LapProgress_Orange, LapProgress_Blue);

        // TrackService keeps the received objects as its own records, so it must get copies: the
        // live ones change just below. As host it accepts a state only while NetService dispatches
        // locally.
        if (NetService.I is { IsHost: true } net)
            net.Send(new TrackStateMessage(_orangeInfo.ShallowCopy(), _blueInfo.ShallowCopy(), net.Identity.Id), true);

        _orangeInfo.DidPassLap = _orangeInfo.DidLeavePit = false;
        _blueInfo.DidPassLap = _blueInfo.DidLeavePit = false;
    }

    private static void Apply(TrackService.PlayerInfo info, TrackService.PlayerCommand command)
    {
        info.CanLoopEngage = command.ShouldEnterLoop && command.IsLoopEngaged;
        info.IsPitDown = command.IsPitDown;
    }

    private void AutoLap(TrackService.PlayerInfo info, bool autoLap, ref float lapTimer, bool isOrange, float dt)
    {
        if (info.IsInPit || !autoLap) return;
        lapTimer += dt;
        float lapTime = GetAdjustedLapTime(isOrange);
        if (lapTimer <= lapTime) return;
        // The overshoot counts towards the next lap: a timer of 1.95 s against a lap of 1.90 s
        // leaves 0.05 s and reports 1900 ms.
        lapTimer -= lapTime;
        info.DidPassLap = true;
        info.LapTime = lapTime * 1000f;
    }

    private static void Pit(TrackService.PlayerInfo info, float simulatedVoltage)
    {
        if (!info.IsPitDown)
        {
            info.DidLeavePit = info.IsInPit;
            info.IsInPit = false;
            return;
        }
        if (info.IsInPit)
        {
            info.DidEnterPit = false;
            return;
        }
        // Apart from PlaceCarsInPit, a car enters only as it completes a lap with the gate down;
        // that lap still counts.
        info.IsInPit = info.DidEnterPit = info.DidPassLap;
        if (info.DidEnterPit) info.VoltageLevel = simulatedVoltage;
    }

    private static void Loop(TrackService.PlayerInfo info) =>
        info.CanLoopEngage = (info.CanLoopEngage || info.DidPassLap) && !info.IsPitDown;

    /// <summary>
    /// In the pit the record rises and the simulated charge follows it. On the track only the
    /// simulated charge falls, so the record keeps the last pit reading. Both charging and draining
    /// are held within 0 to 375.
    /// </summary>
    private void Voltage(TrackService.PlayerInfo info, ref float simulated, bool randomDrop, float dt)
    {
        if (info.DidEnterPit) info.VoltageLevel = simulated;
        if (info.IsInPit)
        {
            info.VoltageLevel = Mathf.Clamp(info.VoltageLevel + dt * TrackService.UpperADC / MaxChargeTime, 0f, TrackService.UpperADC);
            simulated = info.VoltageLevel;
            return;
        }
        if (randomDrop) simulated -= Random.Range(RandomVoltageDepletionMin, RandomVoltageDepletionMax);
        simulated = Mathf.Clamp(simulated - dt * TrackService.UpperADC / MaxDechargeTime, 0f, TrackService.UpperADC);
    }
}
