using System.Collections.Concurrent;
using Engine;

namespace Platform.Ble;

/// <summary>
/// The plug-in's own thread: runs posted work in order and, between items and at a short interval, the
/// pump that moves the simulation on and delivers callbacks.
/// </summary>
internal sealed class BleWorker : IDisposable
{
    private static readonly TimeSpan PumpInterval = TimeSpan.FromMilliseconds(5);

    private readonly BlockingCollection<Action> _queue = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Action _pump;
    private readonly Thread _thread;

    public BleWorker(Action pump)
    {
        _pump = pump;
        _thread = new Thread(Run) { IsBackground = true, Name = "VORN BLE plug-in" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    public void Post(Action work)
    {
        try
        {
            _queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            // Stopped: nothing runs any more.
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _queue.CompleteAdding();
        if (!IsWorkerThread) _thread.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        CancellationToken token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                if (_queue.TryTake(out Action? work, (int)PumpInterval.TotalMilliseconds, token)) Safely(work);
            }
            catch (OperationCanceledException)
            {
                return;
            }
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
