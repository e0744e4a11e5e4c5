using System.Collections;
using Engine;

namespace Kovarin.Service;

/// <summary>
/// Runs arrays of steps as routines on its own object, so disabling or destroying that object stops them all.
/// A step asks its sequence to wait by putting a wait into the one pending-wait slot (what a <see cref="WaitFor"/>
/// step does); an action sequence takes the wait right after the step returns.
/// </summary>
public class CoroutineService : Service<CoroutineService>
{
    /// <summary>A step of a wait sequence: returns the wait to suspend on, or null for one frame.</summary>
    public delegate YieldInstruction? YieldAction();

    // Shared by every sequence of the program. A wait left here by a step that no action sequence was
    // finishing (a WaitFor inside a conditional sequence, say) is taken by the next action sequence that
    // finishes a step, wherever it runs.
    private static YieldInstruction? _yieldInstruction;

    private readonly Dictionary<int, Coroutine?> _runningUniqueCoroutines = new();

    protected override void InitService()
    {
    }

    /// <summary>Puts a wait into the pending-wait slot.</summary>
    public static void SetYieldInstruction(YieldInstruction? wait) => _yieldInstruction = wait;

    /// <summary>Runs the steps in order; a null step waits one frame. The first steps run inside this call.</summary>
    public void RunActionSequence(params Action?[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        StartCoroutine(Co_RunActionSequence(steps));
    }

    /// <summary>Runs the steps in order, suspending on the wait each one returns.</summary>
    public void RunActionSequence(params YieldAction?[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        StartCoroutine(Co_RunActionSequence(steps));
    }

    /// <summary>Runs each step once <paramref name="condition"/> is found true (tested once per frame).</summary>
    public void RunCustomYieldSequence(Func<bool> condition, params Action?[] steps)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(steps);
        StartCoroutine(Co_RunCustomYieldSequence(condition, steps));
    }

    /// <summary>
    /// Runs the steps as an action sequence unless one with the same key is still running; false when refused.
    /// </summary>
    public bool RunUniqueActionSequence(int key, params Action?[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (_runningUniqueCoroutines.TryGetValue(key, out var running))
        {
            // No handle yet means the sequence is still inside its own start call.
            if (running is null || !running.IsDone) return false;
            // Stopped with this object, or ended by a failing step: it never reached its last step.
            _runningUniqueCoroutines.Remove(key);
        }
        var all = new Action?[steps.Length + 1];
        Array.Copy(steps, all, steps.Length);
        all[^1] = () => _runningUniqueCoroutines.Remove(key);
        _runningUniqueCoroutines[key] = null;
        var handle = StartCoroutine(Co_RunActionSequence(all));
        if (handle is null)
        {
            _runningUniqueCoroutines.Remove(key);
            return false;
        }
        // A sequence without waits has already run its last step and freed the key.
        if (_runningUniqueCoroutines.ContainsKey(key)) _runningUniqueCoroutines[key] = handle;
        return true;
    }

    /// <summary>
    /// Calls <paramref name="update"/> each frame with t rising by frame time / duration, then once more with 1
    /// followed by <paramref name="onFinished"/>.
    /// </summary>
    public Coroutine? AnimateValue(Action<float> update, Action onFinished, float duration)
    {
        ArgumentNullException.ThrowIfNull(update);
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "The duration must be positive.");
        return StartCoroutine(Co_AnimateValue(update, onFinished, duration));
    }

    public static IEnumerator Co_RunActionSequence(Action?[] steps)
    {
        foreach (var step in steps)
        {
            if (step is null)
            {
                yield return null;
                continue;
            }
            step();
            var wait = _yieldInstruction;
            if (wait is null) continue;
            _yieldInstruction = null;
            yield return wait;
        }
    }

    public static IEnumerator Co_RunActionSequence(YieldAction?[] steps)
    {
        foreach (var step in steps)
        {
            yield return step?.Invoke();
        }
    }

    public static IEnumerator Co_RunCustomYieldSequence(Func<bool> condition, Action?[] steps)
    {
        foreach (var step in steps)
        {
            if (step is null)
            {
                yield return null;
                continue;
            }
            yield return new WaitUntil(condition);
            step();
        }
    }

    public static IEnumerator Co_AnimateValue(Action<float> update, Action onFinished, float duration)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "The duration must be positive.");
        float t = 0f;
        float step = 1f / duration;
        while (t < 1f)
        {
            t += step * Time.DeltaTime;
            update(t);
            yield return null;
        }
        update(Math.Clamp(t, 0f, 1f));
        onFinished();
    }
}
