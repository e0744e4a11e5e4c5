using Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Platform.Ble;

/// <summary>
/// The plug-in's own thread: runs posted work in order and, between items and at a short interval, the
/// pump that moves the simulation on and delivers callbacks. Waiting and posting allocate nothing.
/// </summary>
internal sealed class BleWorker : IDisposable
{
    private const int PumpIntervalMilliseconds = 5;

    /// <summary>How long (2 ms, in stopwatch ticks) the thread keeps looking for the next item after one posted to be followed soon.</summary>
    public static readonly long StayAwakeTicks = Stopwatch.Frequency / 500;

    private readonly object _gate = new();
    private readonly Queue<(Action Work, bool StayAwake)> _queue = new();
    private readonly Action _pump;
    private readonly Thread _thread;
    private bool _stopped;
    private int _unfinished;
    private long _allocated;

    public BleWorker(Action pump)
    {
        _pump = pump;
        _thread = new Thread(Run) { IsBackground = true, Name = "VORN BLE plug-in" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>True when every item posted so far has run to its end.</summary>
    public bool IsIdle
    {
        get
        {
            lock (_gate) return _unfinished == 0;
        }
    }

    /// <summary>Bytes the thread had allocated in all when it last finished an item or a pump.</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    /// <summary>
    /// Queues work for the thread; once stopped, nothing runs any more. With <paramref name="stayAwake"/> (a caller
    /// in lockstep, whose next item follows within a frame) the thread looks out for the next item for a moment
    /// before it sleeps, so that item does not wait for the thread to be woken.
    /// </summary>
    public void Post(Action work, bool stayAwake = false)
    {
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue((work, stayAwake));
            _unfinished++;
            Monitor.Pulse(_gate);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
            _queue.Clear();
            _unfinished = 0;
            Monitor.PulseAll(_gate);
        }
        if (!IsWorkerThread) _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        bool stayAwake = false;
        while (true)
        {
            if (stayAwake) WatchForWork();
            (Action Work, bool StayAwake) item;
            lock (_gate)
            {
                if (_stopped) return;
                if (_queue.Count == 0) Monitor.Wait(_gate, PumpIntervalMilliseconds);
                if (_stopped) return;
                _queue.TryDequeue(out item);
            }
            stayAwake = item.StayAwake;
            if (item.Work is not null)
            {
                Safely(item.Work);
                lock (_gate) _unfinished = Math.Max(0, _unfinished - 1);
            }
            Safely(_pump);
            Interlocked.Exchange(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
        }
    }

    // It yields while it looks, giving way to other threads.
    private void WatchForWork()
    {
        long until = Stopwatch.GetTimestamp() + StayAwakeTicks;
        var spin = new SpinWait();
        while (Volatile.Read(ref _unfinished) == 0 && !Volatile.Read(ref _stopped) && Stopwatch.GetTimestamp() < until)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private static void Safely(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // A failure here must not end the process from a thread nobody watches.
            Debug.LogException(e);
        }
    }
}
