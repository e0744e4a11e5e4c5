using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds and calls the methods that receive animation events, by behaviour type and function name.</summary>
internal static class AnimationEventReceivers
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Calls the event's method on every behaviour of the object that has one; false when none has.</summary>
    public static bool Send(GameObject target, AnimationEvent animationEvent)
    {
        bool received = false;
        foreach (var behaviour in target.GetComponents<Behaviour>())
        {
            // The players themselves are not receivers: an event must not be able to call Rebind or Play on them.
            if (behaviour is Animator or LegacyAnimation) continue;
            var method = Methods.GetOrAdd((behaviour.GetType(), animationEvent.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            if (behaviour.IsDestroyed) continue;
            try
            {
                var parameters = method.GetParameters();
                object?[]? args = parameters.Length == 0 ? null : [Argument(parameters[0].ParameterType, animationEvent)];
                method.Invoke(behaviour, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Debug.LogException(e.InnerException);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return received;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // The most derived declaration wins; among overloads one taking no argument is as good as one taking a parameter.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 0) return m;
                if (parameters.Length == 1 && Accepts(parameters[0].ParameterType)) return m;
            }
        }
        return null;
    }

    private static bool Accepts(Type type) =>
        type == typeof(float) || type == typeof(int) || type == typeof(string) || !type.IsValueType && !type.IsByRef;

    private static object? Argument(Type type, AnimationEvent e)
    {
        if (type == typeof(float)) return e.FloatParameter;
        if (type == typeof(int)) return e.IntParameter;
        if (type == typeof(string)) return e.StringParameter;
        if (type == typeof(AnimationEvent)) return e;
        return type.IsInstanceOfType(e.ObjectParameter) ? e.ObjectParameter : null;
    }
}
