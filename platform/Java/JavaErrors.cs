/*
 * Builds the exceptions that stand for Java failures, pairing a Java exception class name with a
 * message put together from the caller's details. Each method returns the exception rather than
 * throwing it, so the caller writes the throw, as JavaClassRegistry.Resolve does. Lookup and
 * conversion failures have a method each, while FromDesktop translates an exception that desktop
 * code has already thrown.
 */
namespace Platform.Java;

/// <summary>The Java exceptions the bridge raises, with the texts a phone would show.</summary>
internal static class JavaErrors
{
    public static AndroidJavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    public static AndroidJavaException NoClassForType(Type desktopType) =>
        new("java.lang.ClassNotFoundException", "no Java class is registered for the desktop type " + desktopType.FullName);

    /// <summary>
    /// The argument list goes through JavaBinder.Describe, so the message shows what the caller
    /// passed, not what the existing overloads accept.
    /// </summary>
    public static AndroidJavaException NoSuchMethod(string className, string kind, string methodName, object?[] args) =>
        new("java.lang.NoSuchMethodError",
            "no " + kind + " method '" + methodName + "' taking (" + JavaBinder.Describe(args) + ") in class " + className);

    public static AndroidJavaException NoSuchField(string className, string kind, string fieldName) =>
        new("java.lang.NoSuchFieldError", "no " + kind + " field '" + fieldName + "' in class " + className);

    public static AndroidJavaException ReadOnlyField(string className, string fieldName) =>
        new("java.lang.IllegalAccessException", "field '" + fieldName + "' of class " + className + " cannot be set");

    public static AndroidJavaException WrongFieldValue(string className, string fieldName, object? value) =>
        new("java.lang.IllegalArgumentException",
            "field '" + fieldName + "' of class " + className + " cannot hold " + JavaBinder.Describe(value));

    public static AndroidJavaException WrongResult(string what, object? value, Type wanted) =>
        new("java.lang.ClassCastException", what + " gave " + JavaBinder.Describe(value) + ", which cannot be read as " + wanted.Name);

    /// <summary>An exception thrown by desktop code, dressed as the Java exception the plug-in would have thrown.</summary>
    public static AndroidJavaException FromDesktop(string className, string memberName, Exception e)
    {
        // Type patterns match derived types too: ArgumentNullException becomes
        // IllegalArgumentException, ObjectDisposedException becomes IllegalStateException and
        // FileNotFoundException becomes java.io.IOException. Anything unlisted, such as
        // NullReferenceException, falls to RuntimeException.
        string javaClass = e switch
        {
            ArgumentException => "java.lang.IllegalArgumentException",
            InvalidOperationException => "java.lang.IllegalStateException",
            NotSupportedException => "java.lang.UnsupportedOperationException",
            IOException => "java.io.IOException",
            _ => "java.lang.RuntimeException",
        };
        // The desktop exception is handed on as well, because the text keeps only its message and
        // the member that failed.
        return new AndroidJavaException(javaClass, e.Message + " (in " + className + "." + memberName + ")", e);
    }
}
