namespace Platform.Java;

/// <summary>
/// A handle on a Java class, for its static methods and fields. Opening a name that is not registered fails
/// with "java.lang.ClassNotFoundException". Release the handle with <see cref="Dispose"/>.
/// </summary>
public sealed class AndroidJavaClass : IDisposable
{
    private readonly JavaClass _class;
    private volatile bool _disposed;

    public AndroidJavaClass(string className) => _class = JavaClassRegistry.Resolve(className);

    public string ClassName => _class.Name;

    /// <summary>Calls a static method and reads its result as <typeparamref name="TResult"/>.</summary>
    public TResult CallStatic<TResult>(string methodName, params object?[]? args)
    {
        ThrowIfDisposed();
        return _class.Call<TResult>(null, methodName, JavaBinder.Arguments(args));
    }

    /// <summary>Calls a static method and drops its result.</summary>
    public void CallStatic(string methodName, params object?[]? args)
    {
        ThrowIfDisposed();
        _class.Invoke(null, methodName, JavaBinder.Arguments(args));
    }

    public TField GetStatic<TField>(string fieldName)
    {
        ThrowIfDisposed();
        return JavaBinder.ToResult<TField>(_class.GetField(null, fieldName), ClassName, fieldName);
    }

    public void SetStatic<TField>(string fieldName, TField value)
    {
        ThrowIfDisposed();
        _class.SetField(null, fieldName, value);
    }

    public void Dispose() => _disposed = true;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
