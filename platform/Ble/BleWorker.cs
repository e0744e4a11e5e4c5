using Engine;

namespace Platform.Ble;

/// <summary>
/// The plug-in's own thread: runs posted work in order and, between items and at a short interval, the
/// pump that moves the simulation on and delivers callbacks. Waiting and posting allocate nothing.
/// </summary>
internal sealed class BleWorker : IDisposable
{
    private const int PumpIntervalMilliseconds = 5;

    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private readonly Action _pump;
    private readonly Thread _thread;
    private bool _stopped;

    public BleWorker(Action pump)
    {
        _pump = pump;
        _thread = new Thread(Run) { IsBackground = true, Name = "VORN BLE plug-in" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Queues work for the thread; once stopped, nothing runs any more.</summary>
    public void Post(Action work)
    {
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue(work);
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
            Monitor.PulseAll(_gate);
        }
        if (!IsWorkerThread) _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        while (true)
        {
            Action? work;
            lock (_gate)
            {
                if (_stopped) return;
                if (_queue.Count == 0) Monitor.Wait(_gate, PumpIntervalMilliseconds);
                if (_stopped) return;
                _queue.TryDequeue(out work);
            }
            if (work is not null) Safely(work);
            Safely(_pump);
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
