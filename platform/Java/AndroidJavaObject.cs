namespace Platform.Java;

/// <summary>
/// A handle on a Java object: made by class name with constructor arguments, or handed back by a call. The
/// object itself is a desktop object of the registered class. Release the handle with <see cref="Dispose"/>.
/// </summary>
public sealed class AndroidJavaObject : IDisposable
{
    private readonly JavaClass _class;
    private readonly object _instance;
    private volatile bool _disposed;

    public AndroidJavaObject(string className, params object?[]? args)
    {
        _class = JavaClassRegistry.Resolve(className);
        _instance = _class.Construct(JavaBinder.Arguments(args));
    }

    internal AndroidJavaObject(JavaClass javaClass, object instance)
    {
        _class = javaClass;
        _instance = instance;
    }

    public string ClassName => _class.Name;

    /// <summary>The desktop object behind the handle.</summary>
    internal object Instance
    {
        get
        {
            ThrowIfDisposed();
            return _instance;
        }
    }

    /// <summary>Calls an instance method and reads its result as <typeparamref name="TResult"/>.</summary>
    public TResult Call<TResult>(string methodName, params object?[]? args)
    {
        ThrowIfDisposed();
        return _class.Call<TResult>(_instance, methodName, JavaBinder.Arguments(args));
    }

    /// <summary>Calls an instance method and drops its result.</summary>
    public void Call(string methodName, params object?[]? args)
    {
        ThrowIfDisposed();
        _class.Invoke(_instance, methodName, JavaBinder.Arguments(args));
    }

    public TField Get<TField>(string fieldName)
    {
        ThrowIfDisposed();
        return JavaBinder.ToResult<TField>(_class.GetField(_instance, fieldName), ClassName, fieldName);
    }

    /// <summary>
    /// The length of the byte array in a field, or -1 when the field holds null; with
    /// <see cref="GetByteArrayRegion"/> this reads an array without making one (JNI's GetArrayLength).
    /// </summary>
    public int GetArrayLength(string fieldName)
    {
        ThrowIfDisposed();
        return ByteArrayField(fieldName)?.Length ?? -1;
    }

    /// <summary>
    /// Copies the start of the byte array in a field into <paramref name="destination"/>, which must not be longer
    /// than the array (JNI's GetByteArrayRegion).
    /// </summary>
    public void GetByteArrayRegion(string fieldName, Span<byte> destination)
    {
        ThrowIfDisposed();
        byte[] array = ByteArrayField(fieldName) ?? throw new ArgumentException("Java field '" + fieldName + "' holds null.", nameof(fieldName));
        if (destination.Length > array.Length)
            throw new ArgumentOutOfRangeException(nameof(destination), "The region is longer than the array in '" + fieldName + "'.");
        array.AsSpan(0, destination.Length).CopyTo(destination);
    }

    public void Set<TField>(string fieldName, TField value)
    {
        ThrowIfDisposed();
        _class.SetField(_instance, fieldName, value);
    }

    /// <summary>Releases the handle; the Java object lives on for whoever else holds it.</summary>
    public void Dispose() => _disposed = true;

    /// <summary>Makes a handle the bridge hands out again as good as a new one (a released one works again).</summary>
    internal void Renew() => _disposed = false;

    private byte[]? ByteArrayField(string fieldName) => _class.ReadField(_instance, fieldName) switch
    {
        null => null,
        byte[] bytes => bytes,
        object value => throw JavaErrors.WrongResult(ClassName + "." + fieldName, value, typeof(byte[])),
    };

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
