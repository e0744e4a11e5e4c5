/*
 * Simulates the plug-in on a fixed-step clock: operations and the track's reports change state
 * under one lock, and what the game must hear is queued there. Advance takes the simulation
 * through each step due, moving the track first, then the scan, then a waiting connection attempt.
 * The track reports back through the ITrackCentral members, which re-enter the same lock.
 * FlushCallbacks takes the queued list under the lock and invokes the proxies with the lock
 * released, on the worker. Sync lets a caller wait for both halves, the stepping and the delivery.
 */
using Engine;
using Platform.Java;
using Platform.TrackSim;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Platform.Ble;

/// <summary>
/// The phone's BLE side of the plug-in in front of one simulated track: adapter, scan, connection with its
/// secure session, writes, reads, notifications and firmware transfers. Operations run on the caller's thread
/// and answer at once from the live link; every callback goes out from the plug-in's own worker thread, in the
/// order the events happened, to the callback proxy of the newest bridge.
/// </summary>
public sealed class BleCentral : ITrackCentral, IDisposable
{
    /// <summary>The scan finds an advertising track this long after it starts.</summary>
    public const double DiscoverySeconds = 0.25;

    /// <summary>A connection attempt to a track that does not answer gives up after this long (per try).</summary>
    public const double ConnectTimeoutSeconds = 3.0;

    private const double StepSeconds = 0.01;
    private const long MaximumImageBytes = FirmwarePackage.MaximumFileBytes;

    /// <summary>
    /// Guards the simulation, the settings and the callback lists. The track's reports arrive while
    /// it is already held, which works because a monitor lets its owner enter again.
    /// </summary>
    private readonly object _gate = new();
    private readonly object _syncGate = new();
    private readonly Action _syncPump;
    private readonly Action _flush;
    /// <summary>
    /// Tickets for Sync: each waiting call takes the next asked number and is finished once the
    /// done count reaches it. Both are changed under _syncGate.
    /// </summary>
    private long _syncsAsked, _syncsDone;
    private long _callbackThreadAllocated;
    private bool _flushing;
    private List<(AndroidJavaProxy Proxy, string Method, object?[] Args, BleDataSlot? Slot)> _pending = [];
    private List<(AndroidJavaProxy Proxy, string Method, object?[] Args, BleDataSlot? Slot)> _delivering = [];
    private readonly Stack<BleDataSlot> _spareData = new();
    /// <summary>
    /// Addresses already reported in the current scan; Scan clears it, so a track is announced once
    /// per scan.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    private readonly BleWorker _worker;
    private readonly ISimClock _clock;
    private AndroidJavaProxy? _callbacks;
    private readonly double _startTime;
    /// <summary>
    /// The time is worked out afresh from this count at each step, so rounding errors do not add up
    /// over a long run.
    /// </summary>
    private long _steps;
    private double _time;

    private bool _adapterOn = true;
    private int _deviceType;
    private int _scanTimeoutSeconds = 10;
    private bool _allowReconnection;
    private bool _writeWithResponse;
    private int _keyId = -1;
    private byte[]? _manufacturingKey;
    /// <summary>
    /// Null for the transmit or receive characteristic means the one TrackGatt names.
    /// </summary>
    private string? _tx, _rx, _factory, _session;
    private int _maxRetries;
    private bool _notifications = true;
    private bool _debugLog;

    private bool _scanning;
    private bool _scanFoundAny;
    private double _scanStartedAt, _scanEndsAt;
    private string[]? _scanNames, _scanUuids;

    /// <summary>
    /// Set only while an attempt waits for the track to accept it. Acceptance clears it and sets
    /// _linked, so the two never hold together.
    /// </summary>
    private string? _connectTarget;
    private double _connectDeadline;
    private bool _reconnecting;
    /// <summary>
    /// True from the moment the track accepts an attempt, hence also while its link state is still
    /// Connecting.
    /// </summary>
    private bool _linked;

    public BleCentral(SimulatedTrack track, ISimClock? clock = null)
    {
        Track = track ?? throw new ArgumentNullException(nameof(track));
        _clock = clock ?? track.Clock;
        // Steps count from the clock's reading now, so time that passed before construction is not
        // simulated.
        _startTime = _clock.Now;
        _time = _startTime;
        _syncPump = SyncPump;
        _flush = FlushCallbacks;
        // Must come last: the worker's thread starts inside this constructor and may pump at once,
        // using the fields set above.
        _worker = new BleWorker(Pump);
    }

    public SimulatedTrack Track { get; }

    /// <summary>The managed id of the thread every callback comes from.</summary>
    public int CallbackThreadId => _worker.ManagedThreadId;

    /// <summary>The activity-paused switch; the simulation takes no notice of it.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Waits until the worker has caught up with the clock and delivered every callback due so far (tests, and
    /// tools on a virtual clock). Returns false when that took longer than <paramref name="timeout"/>.
    /// </summary>
    public bool Sync(TimeSpan? timeout = null)
    {
        // Waiting here would block the one thread that can complete the wait, until the timeout
        // ran out.
        if (_worker.IsWorkerThread)
        {
            Pump();
            return true;
        }
        // The simulation steps here, under the lock, as the worker's pump would step it. Only callbacks must go
        // out from the worker: with none queued, none being delivered and no posted work unfinished, everything
        // due so far has been delivered, and the frame need not wait on a thread hand-off.
        lock (_gate)
        {
            Advance();
            // IsIdle takes the worker's own lock inside this one. The reverse nesting must not
            // arise: the worker lets go of its lock before it runs work or pumps.
            if (_pending.Count == 0 && !_flushing && _worker.IsIdle) return true;
        }
        long wanted;
        lock (_syncGate) wanted = ++_syncsAsked;
        // The worker runs posted work in order, so the n-th sync posted is the n-th one done.
        _worker.Post(_syncPump, stayAwake: true);
        long deadline = Environment.TickCount64 + (long)(timeout ?? TimeSpan.FromSeconds(10)).TotalMilliseconds;
        // The worker's part takes tens of microseconds, less than being woken would: look out for it before sleeping.
        long spinUntil = Stopwatch.GetTimestamp() + BleWorker.StayAwakeTicks;
        // A threshold of -1 keeps SpinOnce from falling into a one-millisecond sleep, which would
        // cost more than the hand-off being waited for.
        var spin = new SpinWait();
        while (Volatile.Read(ref _syncsDone) < wanted && Stopwatch.GetTimestamp() < spinUntil) spin.SpinOnce(sleep1Threshold: -1);
        lock (_syncGate)
        {
            // PulseAll wakes every waiter, also those whose ticket is not done yet, so the count
            // is checked again after each wake and the time left is worked out anew.
            while (_syncsDone < wanted)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_syncGate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>
    /// How many bytes the callback thread had allocated in all when the last <see cref="Sync"/> finished
    /// (allocation tests: the difference between two syncs is what the thread made in between).
    /// </summary>
    public long CallbackThreadAllocatedBytes => Math.Max(Interlocked.Read(ref _callbackThreadAllocated), _worker.AllocatedBytes);

    private void SyncPump()
    {
        try
        {
            Pump();
        }
        finally
        {
            // The worker records its own figure only after the pump that follows this item. Both
            // figures only grow, so the larger one, which the property returns, is the newer.
            Interlocked.Exchange(ref _callbackThreadAllocated, GC.GetAllocatedBytesForCurrentThread());
            lock (_syncGate)
            {
                // Counted in the finally block, so a pump that throws still releases its waiter
                // and later tickets stay in step with the count.
                _syncsDone++;
                Monitor.PulseAll(_syncGate);
            }
        }
    }

    /// <summary>
    /// Operations still change state afterwards, but the worker drops the flush they post.
    /// </summary>
    public void Dispose() => _worker.Dispose();

    // --- bridge operations ------------------------------------------------------------------------------

    internal void Attach(AndroidJavaProxy callbacks)
    {
        lock (_gate)
        {
            // Entries already queued keep the proxy they were queued with; only those added from
            // here on go to the new one.
            _callbacks = callbacks;
            Queue(VornBleCallbacks.DidBLEManagerStateChange, _adapterOn);
        }
        _worker.Post(_flush);
    }

    internal void Detach(AndroidJavaProxy callbacks)
    {
        lock (_gate)
        {
            // A bridge that has been replaced must not end the scan or link of its successor.
            if (!ReferenceEquals(_callbacks, callbacks)) return;
            _scanning = false;
            _connectTarget = null;
            // The track is disconnected directly instead of through DropOwnLink, so the leaving
            // bridge gets no disconnect callback.
            if (_linked) Track.Disconnect();
            _linked = false;
            _callbacks = null;
        }
    }

    internal void SetDeviceType(int type) => Locked(() => _deviceType = type);

    /// <summary>
    /// Read when Scan starts, so a change leaves a running scan alone. Negative values count as 0,
    /// and a scan with 0 ends at the next step with PeripheralNotFound.
    /// </summary>
    internal void SetScanTimeout(int seconds) => Locked(() => _scanTimeoutSeconds = Math.Max(0, seconds));

    internal void AllowReconnection(bool allow) => Locked(() => _allowReconnection = allow);

    internal void SetWriteWithResponse(bool withResponse) => Locked(() => _writeWithResponse = withResponse);

    /// <summary>
    /// Read when an attempt begins; an attempt already waiting keeps its deadline.
    /// </summary>
    internal void SetMaxRetryOnConnectFailure(int count) => Locked(() => _maxRetries = Math.Max(0, count));

    internal void EnableNotifications(bool enable) => Locked(() => _notifications = enable);

    internal void EnableDebugLog(bool enabled) => Locked(() => _debugLog = enabled);

    internal void SetIsPaused(bool paused) => Locked(() => IsPaused = paused);

    internal void SetManufacturingPublicKey(int kid, byte[]? key) => Locked(() =>
    {
        _keyId = kid;
        // Copied so that the caller can reuse its array without changing the key of later
        // attempts.
        _manufacturingKey = key is null ? null : (byte[])key.Clone();
    });

    internal void SetZephCharacteristics(string? tx, string? rx, string? factory, string? session) => Locked(() =>
    {
        (_tx, _rx, _factory, _session) = (tx, rx, factory, session);
    });

    internal int GetManagerState()
    {
        lock (_gate) return (int)(_adapterOn ? BleManagerState.PoweredOn : BleManagerState.PoweredOff);
    }

    internal void SetManagerState(bool on) => Operate(() =>
    {
        // Setting the state it already has queues nothing.
        if (on == _adapterOn) return;
        _adapterOn = on;
        if (!on)
        {
            _scanning = false;
            _connectTarget = null;
            // Dropped before the state change is queued, so the game hears of the disconnect first
            // and the adapter second. A waiting attempt ends without a callback.
            DropOwnLink();
        }
        Queue(VornBleCallbacks.DidBLEManagerStateChange, on);
    });

    internal void Scan(string[]? names, string[]? serviceUuids) => Operate(() =>
    {
        if (!_adapterOn) return;
        _scanning = true;
        _scanFoundAny = false;
        // A scan started during another replaces it: the found marks are reset and the timeout
        // runs anew from the last simulated step.
        _reported.Clear();
        _scanNames = names is null ? null : (string[])names.Clone();
        _scanUuids = serviceUuids is null ? null : (string[])serviceUuids.Clone();
        _scanStartedAt = _time;
        _scanEndsAt = _time + _scanTimeoutSeconds;
    });

    internal void StopScanning() => Locked(() => _scanning = false);

    internal void ConnectTo(string? address) => Operate(() =>
    {
        if (!_adapterOn || string.IsNullOrEmpty(address))
        {
            Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.FailedConnectPeripheral);
            return;
        }
        // A request during a link or a waiting attempt is ignored without an error. The address is
        // not compared here, so a wrong one fails only when the deadline passes.
        if (_linked || _connectTarget is not null) return;
        _reconnecting = false;
        BeginAttempt(address);
    });

    internal void Disconnect() => Operate(() =>
    {
        // Giving up a waiting attempt queues nothing; only an existing link leads to a disconnect
        // callback.
        _connectTarget = null;
        _reconnecting = false;
        DropOwnLink();
    });

    internal int GetPeripheralState()
    {
        lock (_gate)
        {
            // The link outranks a waiting attempt, and that outranks a scan: scanning while
            // connected still answers Connected. A link in neither state below falls through to
            // the checks after it.
            if (_linked)
            {
                switch (Track.LinkState)
                {
                    case TrackLinkState.Connected:
                        return (int)BlePeripheralState.Connected;
                    case TrackLinkState.Connecting:
                        return (int)(_reconnecting ? BlePeripheralState.Reconnecting : BlePeripheralState.Connecting);
                }
            }
            if (_connectTarget is not null) return (int)(_reconnecting ? BlePeripheralState.Reconnecting : BlePeripheralState.Connecting);
            return (int)(_scanning ? BlePeripheralState.Scanning : BlePeripheralState.Disconnected);
        }
    }

    internal int GetSessionState()
    {
        lock (_gate) return (int)(_linked ? Track.SessionState : TrackSessionState.Invalid);
    }

    internal void SendData(byte[]? bytes, string? characteristicUuid)
    {
        lock (_gate)
        {
            // No characteristic means the transmit one. Any other than that counts as a failed
            // write.
            bool toTransmit = characteristicUuid is null || string.Equals(characteristicUuid, _tx ?? TrackGatt.TransmitUuid, StringComparison.OrdinalIgnoreCase);
            bool written = bytes is not null && _linked && toTransmit && Track.Write(bytes);
            // A failed write is reported only in with-response mode; otherwise it is dropped
            // silently.
            if (!written && _writeWithResponse) Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.FailedSendMessage);
        }
        _worker.Post(_flush);
    }

    internal void ReadData(string? characteristicUuid) => Operate(() =>
    {
        // No link and no value from the track end in the same error, whatever the write mode is.
        byte[]? value = _linked ? Track.Read(characteristicUuid) : null;
        if (value is null)
            Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.FailedSendMessage);
        else if (characteristicUuid is null || string.Equals(characteristicUuid, _rx ?? TrackGatt.ReceiveUuid, StringComparison.OrdinalIgnoreCase))
            Queue(VornBleCallbacks.DidReceiveData, new BleData(value));
        else
            Queue(VornBleCallbacks.DidReadValueFromUnknownCharacteristic, characteristicUuid, new BleData(value));
    });

    internal void ReadRssi() => Operate(() =>
    {
        if (_linked && Track.LinkState == TrackLinkState.Connected) Queue(VornBleCallbacks.DidReceiveRssi, Track.ReadRssi());
    });

    /// <summary>The day-0 road: a firmware package from a file, read on the worker.</summary>
    internal void StartOtaWithFile(string? path) => _worker.Post(() =>
    {
        // Read and parsed before the lock is taken, so disk access does not hold up other
        // operations.
        byte[]? file = ReadImage(path);
        FirmwarePackage? package = file is null ? null : FirmwarePackage.TryRead(file);
        lock (_gate)
        {
            // A file that could not be loaded gives InvalidPath; an unreadable package, a missing
            // link or a refusal by the track gives FailedOta. A transfer that starts queues
            // nothing here.
            if (file is null) Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.InvalidPath);
            else if (package is null || !_linked || Track.StartFirmwareTransfer(package.Payload, package.SigningKeyPem, package.Signature) != FirmwareRejection.None)
                Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.FailedOta);
        }
        FlushCallbacks();
    });

    internal void StartSecureOta(byte[]? payload, string? signingKeyPem, byte[]? signature) => _worker.Post(() =>
    {
        lock (_gate)
        {
            // Cases are tried from the top, so bad data is named before a missing link: a null
            // payload without a connection gives InvalidSecureOtaData, not FailedOta.
            BleErrorCode? error =
                payload is null || signature is null ? BleErrorCode.InvalidSecureOtaData
                : FirmwareSignature.PublicKeyFromPem(signingKeyPem) is null ? BleErrorCode.InvalidPublicKeyReceived
                : !_linked ? BleErrorCode.FailedOta
                : Track.StartFirmwareTransfer(payload, signingKeyPem!, signature) switch
                {
                    FirmwareRejection.None => null,
                    FirmwareRejection.NotConnected or FirmwareRejection.Busy => BleErrorCode.FailedOta,
                    _ => BleErrorCode.InvalidSecureOtaData,
                };
            if (error is BleErrorCode code) Queue(VornBleCallbacks.DidReceiveError, (int)code);
        }
        FlushCallbacks();
    });

    // --- the track's side of the link (called from the pump, under the lock) ----------------------------

    void ITrackCentral.OnConnected(bool secured) => Locked(() =>
    {
        _reconnecting = false;
        // Queued before the connect callbacks, so the game learns of the diagnostics
        // characteristic first, on secured and plain links alike.
        Queue(VornBleCallbacks.DidDiscoverUnknownCharacteristic, TrackGatt.DiagnosticsUuid);
        if (secured)
        {
            Queue(VornBleCallbacks.DidSetZEPHSession);
            Queue(VornBleCallbacks.DidConnectToPeripheral);
        }
        else
        {
            Queue(VornBleCallbacks.DidConnectToNonZephPeripheral);
        }
    });

    void ITrackCentral.OnSessionRejected(bool wrongKey) => Locked(() =>
    {
        // A refused session ends the link for good: no new attempt begins, even when reconnection
        // is allowed.
        _linked = false;
        _reconnecting = false;
        Queue(VornBleCallbacks.DidReceiveError, (int)(wrongKey ? BleErrorCode.InvalidPublicKeyReceived : BleErrorCode.InvalidZephSession));
        Queue(VornBleCallbacks.DidDisconnectFromPeripheral);
    });

    void ITrackCentral.OnLinkLost() => Locked(() =>
    {
        // Once DropOwnLink or a refused session has cleared _linked, a loss report is ignored,
        // which prevents a second disconnect callback and an unwanted reconnection.
        if (!_linked) return;
        _linked = false;
        Queue(VornBleCallbacks.DidDisconnectFromPeripheral);
        if (_allowReconnection && _adapterOn)
        {
            _reconnecting = true;
            // When the loss is reported during the track's own step, StepConnect makes the first
            // try in that same step.
            BeginAttempt(Track.Address);
        }
    });

    void ITrackCentral.OnNotified(ReadOnlySpan<byte> packet)
    {
        // Locks directly because a span cannot be captured by a lambda, as Locked would need.
        lock (_gate)
        {
            // Packets arriving while notifications are off or no bridge is attached are dropped,
            // not kept for later.
            if (!_notifications || _callbacks is null) return;
            BleDataSlot slot = _spareData.TryPop(out BleDataSlot? spare) ? spare : new BleDataSlot();
            slot.Load(packet);
            // The slot travels with the entry and must not be loaded again until FlushCallbacks
            // returns it to the spares.
            _pending.Add((_callbacks, VornBleCallbacks.DidReceiveData, slot.Args, slot));
        }
    }

    /// <summary>
    /// Sent as percent, not as a fraction: 50 goes out as 50.0.
    /// </summary>
    void ITrackCentral.OnFirmwareProgress(int percent) => Locked(() => Queue(VornBleCallbacks.OTAUpdateProgress, (float)percent));

    void ITrackCentral.OnFirmwareSucceeded() => Locked(() => Queue(VornBleCallbacks.OTAUpdateDidSucceed));

    void ITrackCentral.OnFirmwareFailed() => Locked(() => Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.FailedOta));

    // --- worker ------------------------------------------------------------------------------------------

    private void Pump()
    {
        lock (_gate) Advance();
        FlushCallbacks();
    }

    // Under the lock: the simulation's steps up to the clock.
    private void Advance()
    {
        double now = _clock.Now;
        // Runs whole steps only. With a start of 0 and a clock at 0.035, steps 1 to 3 run, _time
        // ends at 0.03 and the rest waits for the next call. The small tolerance keeps rounding
        // from delaying a step that is just due.
        while (_startTime + (_steps + 1) * StepSeconds <= now + 1e-9)
        {
            _steps++;
            _time = _startTime + _steps * StepSeconds;
            Track.AdvanceTo(_time);
            StepScan();
            StepConnect();
        }
    }

    private void StepScan()
    {
        if (!_scanning) return;
        // Checked before discovery, so the step that reaches the end reports no track any more. A
        // scan that found something ends silently.
        if (_time >= _scanEndsAt)
        {
            _scanning = false;
            if (!_scanFoundAny) Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.PeripheralNotFound);
            return;
        }
        // A scan begun at 1.00 can report from 1.25 on. A track that is not advertising then is
        // looked for again at each step until the scan ends.
        if (_time - _scanStartedAt < DiscoverySeconds || !Track.IsAdvertising || _reported.Contains(Track.Address)) return;
        string name = Track.AdvertisedName;
        // An empty or null filter lets the track through; names must match exactly, while service
        // ids ignore case.
        if (_scanNames is { Length: > 0 } && !_scanNames.Contains(name, StringComparer.Ordinal)) return;
        if (_scanUuids is { Length: > 0 } && !_scanUuids.Contains(TrackGatt.ServiceUuid, StringComparer.OrdinalIgnoreCase)) return;
        _reported.Add(Track.Address);
        _scanFoundAny = true;
        Queue(VornBleCallbacks.DidDiscoverPeripheral, Track.Address, name, Track.ReadRssi(), TrackGatt.ServiceUuid);
    }

    private void StepConnect()
    {
        if (_connectTarget is null) return;
        // Tried again at each step until accepted or out of time. The credentials are built per
        // try, so settings changed meanwhile count from the next one.
        if (string.Equals(_connectTarget, Track.Address, StringComparison.OrdinalIgnoreCase) && Track.BeginConnect(this, Credentials()))
        {
            _connectTarget = null;
            _linked = true;
            return;
        }
        if (_time < _connectDeadline) return;
        _connectTarget = null;
        _reconnecting = false;
        Queue(VornBleCallbacks.DidReceiveError, (int)BleErrorCode.FailedConnectPeripheral);
    }

    private void BeginAttempt(string address)
    {
        _connectTarget = address;
        // Retries lengthen one common deadline instead of being counted: with 2 retries it lies
        // 3.0 * (1 + 2) = 9 seconds ahead.
        _connectDeadline = _time + ConnectTimeoutSeconds * (1 + _maxRetries);
    }

    private void DropOwnLink()
    {
        if (!_linked) return;
        Track.Disconnect();
        _linked = false;
        Queue(VornBleCallbacks.DidDisconnectFromPeripheral);
    }

    private TrackSessionCredentials Credentials() => new(_deviceType, _keyId, _manufacturingKey, _tx, _rx, _factory, _session);

    private static byte[]? ReadImage(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var info = new FileInfo(path);
            // The size is checked before reading, so an oversized file is never loaded into
            // memory.
            if (!info.Exists || info.Length > MaximumImageBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    // --- callbacks --------------------------------------------------------------------------------------

    private void Queue(string method, params object?[] args)
    {
        // Call with _gate held. Without a bridge the callback is dropped, and a bridge attached
        // later does not receive it.
        if (_callbacks is not null) _pending.Add((_callbacks, method, args, null));
    }

    private void FlushCallbacks()
    {
        List<(AndroidJavaProxy Proxy, string Method, object?[] Args, BleDataSlot? Slot)> calls;
        bool log;
        lock (_gate)
        {
            // A callback that calls Sync gets here again on the same thread. Swapping then would
            // make the list being walked the pending one, and adding to it would break the loop.
            if (_pending.Count == 0 || _flushing) return;
            _flushing = true;
            // Only the worker flushes, so the list handed out last time is free again.
            calls = _pending;
            // Callbacks queued during delivery land in this other, empty list and go out with a
            // later flush.
            _pending = _delivering;
            _delivering = calls;
            log = _debugLog;
        }
        // Runs without the lock, so a callback may start operations and other threads are not held
        // up by the game's code.
        foreach (var (proxy, method, args, _) in calls)
        {
            if (log) Debug.Log("VORN BLE: " + method);
            try
            {
                proxy.Invoke(method, args);
            }
            catch (Exception e)
            {
                // One failing callback is logged and the rest of the batch still goes out.
                Debug.LogException(e);
            }
        }
        lock (_gate)
        {
            // Slots go back only after the whole batch has run, and under the lock, because
            // OnNotified takes them from the same stack.
            foreach (var call in calls)
            {
                if (call.Slot is not null) _spareData.Push(call.Slot);
            }
        }
        calls.Clear();
        _flushing = false;
    }

    /// <summary>An operation that may queue callbacks: they go out from the worker, never the caller.</summary>
    private void Operate(Action change)
    {
        lock (_gate) change();
        _worker.Post(_flush);
    }

    private void Locked(Action change)
    {
        lock (_gate) change();
    }
}
