using Engine;

namespace Kovarin.Native;

/// <summary>
/// Brings work from other threads to the main thread: <see cref="Run"/> queues an action from any thread, and each
/// frame's update runs the queue empty, one action at a time, outside the lock (actions queued meanwhile run too).
/// </summary>
public sealed class MainThreadExecutor : Behaviour
{
    private readonly Queue<Action> _callbacks = new();

    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_callbacks) _callbacks.Enqueue(action);
    }

    protected override void Update()
    {
        while (true)
        {
            Action action;
            lock (_callbacks)
            {
                if (!_callbacks.TryDequeue(out action!)) return;
            }
            action();
        }
    }
}
