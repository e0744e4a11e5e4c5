namespace Platform.Java;

/// <summary>
/// A failure on the Java side of the bridge: a class or member that does not exist, a result of the wrong
/// type, or an exception thrown inside the called class. <see cref="JavaExceptionClass"/> names the Java
/// exception the phone would have raised (e.g. "java.lang.ClassNotFoundException").
/// </summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string javaExceptionClass, string detail, Exception? innerException = null)
        : base(javaExceptionClass + ": " + detail, innerException)
    {
        JavaExceptionClass = javaExceptionClass;
        Detail = detail;
    }

    public string JavaExceptionClass { get; }

    /// <summary>The message without the exception class.</summary>
    public string Detail { get; }
}
