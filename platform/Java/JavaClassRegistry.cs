using System.Collections.Concurrent;

namespace Platform.Java;

/// <summary>
/// The Java classes the desktop edition provides, each a desktop class of ours. Only a registered name can be
/// reached through the bridge; any other name fails as a missing Java class would. Safe from any thread.
/// </summary>
public static class JavaClassRegistry
{
    private static readonly object Gate = new();
    private static readonly ConcurrentDictionary<string, JavaClass> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, JavaClass> ByType = new();

    /// <summary>
    /// Puts <paramref name="desktopType"/> behind the Java class <paramref name="javaClassName"/>, replacing an
    /// earlier registration of that name. Its public members marked <see cref="JavaMethodAttribute"/>,
    /// <see cref="JavaFieldAttribute"/> and <see cref="JavaConstructorAttribute"/> are what Java callers see.
    /// </summary>
    public static void Register(string javaClassName, Type desktopType)
    {
        ArgumentNullException.ThrowIfNull(desktopType);
        if (!IsValidName(javaClassName))
            throw new ArgumentException("Not a Java class name: '" + javaClassName + "'.", nameof(javaClassName));
        var javaClass = new JavaClass(javaClassName, desktopType);
        lock (Gate)
        {
            if (ByName.TryGetValue(javaClassName, out JavaClass? old)) ForgetType(old);
            ByName[javaClassName] = javaClass;
            ByType[desktopType] = javaClass;
        }
    }

    public static void Register<T>(string javaClassName) => Register(javaClassName, typeof(T));

    public static bool Unregister(string javaClassName)
    {
        lock (Gate)
        {
            if (!ByName.TryRemove(javaClassName, out JavaClass? old)) return false;
            ForgetType(old);
            return true;
        }
    }

    public static bool IsRegistered(string javaClassName) => ByName.ContainsKey(javaClassName);

    /// <summary>The class behind a name, or the ClassNotFound failure the phone would raise.</summary>
    internal static JavaClass Resolve(string javaClassName)
    {
        ArgumentNullException.ThrowIfNull(javaClassName);
        return ByName.TryGetValue(javaClassName, out JavaClass? javaClass) ? javaClass : throw JavaErrors.ClassNotFound(javaClassName);
    }

    /// <summary>The class a desktop object belongs to, looking through its base types.</summary>
    internal static JavaClass? FindByType(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (ByType.TryGetValue(t, out JavaClass? javaClass)) return javaClass;
        }
        return null;
    }

    internal static void Clear()
    {
        lock (Gate)
        {
            ByName.Clear();
            ByType.Clear();
        }
    }

    private static void ForgetType(JavaClass old)
    {
        if (ByType.TryGetValue(old.DesktopType, out JavaClass? current) && ReferenceEquals(current, old))
            ByType.TryRemove(old.DesktopType, out _);
    }

    private static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '.' || name[^1] == '.' || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '$')) return false;
        }
        return true;
    }
}
