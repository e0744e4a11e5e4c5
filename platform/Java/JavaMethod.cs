using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Java;

/// <summary>
/// A method reachable through the bridge, with what every call needs found once: its parameter types and an
/// invoker that takes the arguments without an array. Shared by all threads.
/// </summary>
internal sealed class JavaMethod
{
    private readonly MethodInvoker _invoker;
    private object? _typedCall;

    public JavaMethod(MethodInfo method)
    {
        Method = method;
        ParameterTypes = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
        _invoker = MethodInvoker.Create(method);
    }

    public MethodInfo Method { get; }

    public string Name => Method.Name;

    public Type[] ParameterTypes { get; }

    /// <summary>Calls the method with the arguments as the desktop method takes them; its exceptions come out unwrapped.</summary>
    public object? Invoke(object? target, Span<object?> values) => values.Length switch
    {
        0 => _invoker.Invoke(target),
        1 => _invoker.Invoke(target, values[0]),
        2 => _invoker.Invoke(target, values[0], values[1]),
        3 => _invoker.Invoke(target, values[0], values[1], values[2]),
        4 => _invoker.Invoke(target, values[0], values[1], values[2], values[3]),
        _ => _invoker.Invoke(target, values),
    };

    /// <summary>
    /// For a method without parameters whose result is exactly <typeparamref name="TResult"/>, a call that does not
    /// box the result; null for any other method. Made on first use.
    /// </summary>
    public Func<object?, TResult>? TypedCall<TResult>()
    {
        if (_typedCall is Func<object?, TResult> made) return made;
        if (ParameterTypes.Length != 0 || Method.ReturnType != typeof(TResult) || !typeof(TResult).IsValueType) return null;
        // A delegate over the method itself: compiling an expression tree instead cost the first query of a scene
        // longer than the rest of its frame. A method of a struct still goes through a compiled expression.
        Func<object?, TResult> call;
        if (Method.IsStatic)
        {
            var get = Method.CreateDelegate<Func<TResult>>();
            call = _ => get();
        }
        else if (!Method.DeclaringType!.IsValueType)
        {
            call = (Func<object?, TResult>)OpenCallOf.MakeGenericMethod(Method.DeclaringType, typeof(TResult)).Invoke(null, [Method])!;
        }
        else
        {
            ParameterExpression target = Expression.Parameter(typeof(object), "target");
            call = Expression.Lambda<Func<object?, TResult>>(Expression.Call(Expression.Convert(target, Method.DeclaringType), Method), target).Compile();
        }
        _typedCall = call;
        return call;
    }

    private static readonly MethodInfo OpenCallOf = typeof(JavaMethod).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Func<object?, TResult> OpenCall<TTarget, TResult>(MethodInfo method)
        where TTarget : class
    {
        var call = method.CreateDelegate<Func<TTarget, TResult>>();
        return target => call((TTarget)(target ?? throw new NullReferenceException("The method " + method.Name + " needs an object to call it on.")));
    }
}
