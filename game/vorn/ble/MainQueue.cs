using System.Collections;
using Engine;

namespace VORN;

/// <summary>
/// The library's main-thread queue: any thread posts an action with <see cref="Execute"/>, and the queue runs
/// every posted action on the main thread once per frame, in posting order. The queue lives on its own object
/// of the current scene and goes with the scene; the next <see cref="Shared"/> makes a new, empty one.
/// </summary>
public sealed class MainQueue : Behaviour
{
    public const string ObjectName = "Shared VORN.MainQueue Object";

    private static volatile MainQueue? _shared;
    private static bool _autoInitialise = true;

    private readonly object _lock = new();
    private readonly Queue<(Action? Action, Action<object?>? WithState, object? State)> _queue = new();
    private readonly Dictionary<string, Coroutine> _timers = new(StringComparer.Ordinal);

    /// <summary>
    /// The queue, made first when there is none and auto-initialisation is on. Only the main thread makes a
    /// queue: on another thread, while the scene's queue is gone (between a scene change and the next
    /// configuration), this is null and the caller's post has nowhere to go.
    /// </summary>
    public static MainQueue? Shared
    {
        get
        {
            var queue = _shared;
            if (queue.Alive()) return queue;
            if (!_autoInitialise) return null;
            if (!Application.IsMainThread) return null;
            return Create(true);
        }
    }

    /// <summary>Makes a new queue object in the active scene and makes it the shared one. Main thread.</summary>
    public static MainQueue Create(bool autoInitialise)
    {
        var queue = new GameObject(ObjectName).AddComponent<MainQueue>();
        _shared = queue;
        _autoInitialise = autoInitialise;
        return queue;
    }

    /// <summary>Forgets the shared queue. Its object stays and goes on draining until its scene ends.</summary>
    public static void Destroy() => _shared = null;

    /// <summary>Drops every action still waiting.</summary>
    public void Config()
    {
        lock (_lock) _queue.Clear();
    }

    /// <summary>Appends an action; it runs in the next drain on the main thread. Any thread.</summary>
    public void Execute(Action? action)
    {
        lock (_lock) _queue.Enqueue((action, null, null));
    }

    /// <summary>
    /// Appends <paramref name="action"/> with the value it is to be called with, so that a frequent post needs no
    /// closure; runs in posting order with the other actions. Any thread.
    /// </summary>
    public void Execute(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _queue.Enqueue((null, action, state));
    }

    /// <summary>Posts the action after <paramref name="milliseconds"/> of wall time, from a system timer. Any thread.</summary>
    public void ExecuteAfter(int milliseconds, Action? action)
    {
        Task.Delay(Math.Max(0, milliseconds)).ContinueWith(_ => Execute(action), TaskScheduler.Default);
    }

    /// <summary>
    /// Posts the action after <paramref name="milliseconds"/> of game time, replacing any timer of the same key.
    /// Main thread.
    /// </summary>
    public void StartCancellableTimer(int milliseconds, string key, Action? action)
    {
        ArgumentNullException.ThrowIfNull(key);
        StopCancellableTimer(key);
        var routine = StartCoroutine(Co_PostAfter(milliseconds / 1000f, action));
        if (routine is not null) _timers[key] = routine;
    }

    public void StopCancellableTimer(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_timers.Remove(key, out var routine)) return;
        StopCoroutine(routine);
    }

    /// <summary>
    /// Runs every waiting action, including those posted while it runs. An action that throws ends this frame's
    /// drain (the engine logs it); the actions behind it run next frame.
    /// </summary>
    protected override void Update() => Drain();

    /// <summary>The frame's drain (see <see cref="Update"/>).</summary>
    internal void Drain()
    {
        while (true)
        {
            (Action? Action, Action<object?>? WithState, object? State) next;
            lock (_lock)
            {
                if (!_queue.TryDequeue(out next)) return;
            }
            if (next.WithState is not null) next.WithState(next.State);
            else next.Action?.Invoke();
        }
    }

    private IEnumerator Co_PostAfter(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        if (action is not null) Execute(action);
    }
}
