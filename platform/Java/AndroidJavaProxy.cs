using System.Reflection;

namespace Platform.Java;

/// <summary>
/// Base of a C# implementation of a Java interface. Pass the proxy as an argument; the Java side calls its
/// interface methods by name through <see cref="Invoke"/>, on whatever thread it likes. The methods are the
/// public instance methods the subclass declares, matched by name and arguments.
/// </summary>
public abstract class AndroidJavaProxy
{
    protected AndroidJavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>The fully qualified name of the Java interface this proxy implements.</summary>
    public string JavaInterface { get; }

    /// <summary>
    /// Calls the interface method <paramref name="methodName"/>. Objects of registered desktop classes reach the
    /// method as <see cref="AndroidJavaObject"/> handles. An exception of the method comes out unchanged.
    /// </summary>
    public virtual object? Invoke(string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        object?[] javaArgs = JavaBinder.Arguments(args).Select(JavaBinder.ToJava).ToArray();
        MethodInfo[] named = JavaBinder.ProxyMethods(GetType()).Where(m => m.Name == methodName).ToArray();
        MethodInfo method = JavaBinder.Select(named, javaArgs, unwrapObjects: false)
            ?? throw JavaErrors.NoSuchMethod(JavaInterface, "proxy", methodName, javaArgs);
        object?[] values = JavaBinder.ToParameters(method.GetParameters(), javaArgs, unwrapObjects: false);
        return method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, values, null);
    }
}
