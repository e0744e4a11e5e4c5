/*
 * Runs an iterator as a stack of enumerators: Step advances the top one until it yields something
 * to wait on, and a yielded IEnumerator is pushed and run to its end before its parent goes on.
 * Suspend turns the yielded value into a WaitKind and the data that kind needs, which
 * ReadyInFramePhase tests on later frames. Once IsDone is set, by running out, by an exception in
 * MoveNext or by Stop, the routine is not resumed.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A running routine. Yield it from another routine to wait for its end.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Custom,
        Routine,
    }

    /// <summary>
    /// The root sits at the bottom and the innermost nested enumerator, the one being advanced, at
    /// the end.
    /// </summary>
    private readonly List<IEnumerator> _stack = new(2);

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _stack.Add(root);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Kind { get; private set; }

    internal long YieldFrame { get; private set; }

    internal double ResumeAt { get; private set; }

    internal CustomYieldInstruction? Custom { get; private set; }

    internal Coroutine? Awaited { get; private set; }

    /// <summary>
    /// Only marks the routine and drops its state; the scheduler's list is untouched, so this may
    /// be called while that list is being walked. A routine awaiting this one sees IsDone and goes
    /// on.
    /// </summary>
    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Custom = null;
        Awaited = null;
    }

    /// <summary>True when the wait is over at this point of the frame (routine phase).</summary>
    internal bool ReadyInFramePhase(long frame)
    {
        // A wait begun in frame 10 is first tested in frame 11, so even a wait of zero seconds
        // costs a frame.
        if (IsDone || YieldFrame >= frame) return false;
        // The 1e-6 absorbs rounding in summed times: a ResumeAt of 2.0 passes at 1.9999995.
        // EndOfFrame falls to false here because ResumeEndOfFrame handles it.
        return Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => Time.TimeAsDouble + 1e-6 >= ResumeAt,
            WaitKind.RealTime => Time.UnscaledTimeAsDouble + 1e-6 >= ResumeAt,
            WaitKind.Custom => !Custom!.KeepWaiting,
            WaitKind.Routine => Awaited!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the routine until it waits or ends. Exceptions end the routine and are logged.</summary>
    internal void Step()
    {
        Kind = WaitKind.None;
        Custom = null;
        Awaited = null;
        while (!IsDone)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop();
                return;
            }
            // Stop has emptied the stack by now, so the removal below would fail on an empty list.
            if (IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // The parent goes on within the same Step, so the end of a nested enumerator costs
                // no frame.
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }
            // False means there is nothing to wait for, and the loop advances whatever is now on
            // top.
            if (Suspend(top.Current)) return;
        }
    }

    private bool Suspend(object? yielded)
    {
        YieldFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                Kind = WaitKind.ScaledTime;
                ResumeAt = Time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Kind = WaitKind.RealTime;
                ResumeAt = Time.UnscaledTimeAsDouble + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case CustomYieldInstruction c:
                Kind = WaitKind.Custom;
                Custom = c;
                return true;
            case Coroutine other:
                // Waiting on a finished routine costs no frame.
                if (other.IsDone) return false;
                if (ReferenceEquals(other, this)) throw new InvalidOperationException("A routine cannot wait for itself.");
                Kind = WaitKind.Routine;
                Awaited = other;
                return true;
            case IYieldSource source:
                // The instruction it returns is sorted by the same cases, so a null from it waits
                // one frame.
                return Suspend(source.ToYieldInstruction());
            case IEnumerator nested:
                // Its first MoveNext runs in the same Step, when the loop comes round.
                _stack.Add(nested);
                return false;
            default:
                // An unrecognised value, such as a yielded number, waits one frame just as null
                // does.
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}
