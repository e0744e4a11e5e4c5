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
        object?[] given = JavaBinder.Arguments(args);
        var java = new BridgeArguments();
        Span<object?> javaArgs = given.Length <= BridgeArguments.Capacity ? java[..given.Length] : new object?[given.Length];
        for (int i = 0; i < given.Length; i++) javaArgs[i] = JavaBinder.ToJava(given[i]);
        JavaMethod method = (JavaBinder.ProxyMethods(GetType()).TryGetValue(methodName, out JavaMethod[]? named)
                ? JavaBinder.Select(named, javaArgs, unwrapObjects: false)
                : null)
            ?? throw JavaErrors.NoSuchMethod(JavaInterface, "proxy", methodName, javaArgs.ToArray());
        var values = new BridgeArguments();
        return method.Invoke(this, values.Fill(method.ParameterTypes, javaArgs, unwrapObjects: false));
    }
}
