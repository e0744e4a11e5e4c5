/*
 * Calls the handlers of a multicast delegate one by one, in subscription order, each in its own
 * try block; the overloads differ only in how many arguments they pass on.
 */
namespace Engine;

/// <summary>
/// Raises an event so that a handler that throws is logged and the remaining handlers still run; raising
/// allocates nothing.
/// </summary>
public static class SafeEvents
{
    public static void Invoke(Action? handlers)
    {
        if (handlers is null) return;
        // Delegates are immutable, so a handler that subscribes or unsubscribes here changes only
        // later raises.
        foreach (Action h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public static void Invoke<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (Action<T> h in Delegate.EnumerateInvocationList(handlers))
        {
            // The try is inside the loop: if the second of three handlers throws, the third still
            // runs.
            try { h(arg); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public static void Invoke<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        foreach (Action<T1, T2> h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public static void Invoke<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c)
    {
        if (handlers is null) return;
        foreach (Action<T1, T2, T3> h in Delegate.EnumerateInvocationList(handlers))
        {
            // Handlers share the same arguments, so a change one makes to a passed object is seen
            // by the next.
            try { h(a, b, c); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
