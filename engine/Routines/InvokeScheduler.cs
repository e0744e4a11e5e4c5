/*
 * Keeps a list of timed calls and makes the due ones from Tick. Add finds the method by reflection
 * and stores an entry with its due time. Cancel and CancelAllOf only flag entries, and Tick
 * removes the flagged ones after its loop, so a called method can cancel entries without shifting
 * the indices being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Timed calls of a behaviour's parameterless method by name (once or repeating), on scaled game time.</summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// Failed lookups are kept too, as null, so a wrong name is searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();

    public void Add(Behaviour target, string methodName, float delay, float rate)
    {
        var method = Methods.GetOrAdd((target.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
        if (method is null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // A negative delay counts as zero.
        _entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Method = method,
            Due = Time.TimeAsDouble + Math.Max(0f, delay),
            Rate = rate,
        });
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName)) e.Cancelled = true;
        }
    }

    public void CancelAllOf(GameObject go)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Target.GameObject, go)) e.Cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour target, string methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Name == methodName) return true;
        }
        return false;
    }

    public void Tick()
    {
        if (_entries.Count == 0) return;
        double now = Time.TimeAsDouble + 1e-6;
        // Taken before the loop, so entries added by the called methods wait for the next Tick,
        // even with no delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Rescheduled before the call, so the method can cancel its own repeat. Counting from
            // Due rather than from now avoids drift, and a late entry catches up one call per
            // Tick: with Due 1.0 and Rate 0.5 at time 2.2, it is called once and Due becomes 1.5.
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            try
            {
                e.Method.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw, so the inner exception is logged; the
                // loop then goes on and a repeating entry stays scheduled.
                Debug.LogException(ex.InnerException ?? ex);
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();

    /// <summary>
    /// Walks up the base types one at a time because a lookup on the derived type does not return
    /// private methods of its bases. The most derived match wins.
    /// </summary>
    private static MethodInfo? Resolve(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
