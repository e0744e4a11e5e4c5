/*
 * Holds coroutines in the order they were started and steps those whose wait is over, in a frame
 * phase and an end-of-frame phase. Start runs a routine at once up to its first wait. The
 * StopOwnedBy and StopByEnumerator calls only mark routines done; Compact drops them after each
 * phase.
 */
using System.Collections;

namespace Engine;

/// <summary>Holds every running routine and resumes them at their points of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Listed before its first step, so a stop call made from inside that step finds it.
        _running.Add(c);
        c.Step();
        return c;
    }

    /// <summary>Resumes routines waiting on the next frame, on time or on a condition.</summary>
    public void ResumeFramePhase()
    {
        long frame = Time.FrameCount;
        // Routines started during the loop are appended past this count; Start has already stepped
        // them.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            // A routine awaiting one earlier in the list can resume in the same pass that ends it;
            // awaiting a later one, it resumes next frame.
            if (c.ReadyInFramePhase(frame)) c.Step();
        }
        Compact();
    }

    public void ResumeEndOfFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            // YieldFrame is not checked, so a wait begun earlier in this frame ends in this frame.
            if (!c.IsDone && c.Kind == Coroutine.WaitKind.EndOfFrame) c.Step();
        }
        Compact();
    }

    public void StopOwnedBy(Behaviour owner)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Owner, owner)) c.Stop();
        }
    }

    public void StopOwnedBy(GameObject go)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Owner.GameObject, go)) c.Stop();
        }
    }

    public void StopByEnumerator(Behaviour owner, IEnumerator routine)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Owner, owner) && ReferenceEquals(c.Root, routine)) c.Stop();
        }
    }

    public void Clear()
    {
        foreach (var c in _running) c.Stop();
        _running.Clear();
    }

    /// <summary>
    /// Shifts live routines down in place, keeping their order: with the first of three done, two
    /// move down and the last slot is cut.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var c = _running[read];
            if (c.IsDone) continue;
            _running[write++] = c;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }
}
