using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Java;

/// <summary>
/// Picks the member a bridge call means and moves values across the bridge. Arguments match parameters the
/// way a JNI signature would: primitives by their exact type, objects by assignability, null for any
/// reference. Arrays are copied on the way in and out, as JNI copies them.
/// </summary>
internal static class JavaBinder
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, JavaMethod[]>> ProxyMethodCache = new();

    /// <summary><c>Call("m", null)</c> hands C# a null array; the bridge reads it as one null argument.</summary>
    public static object?[] Arguments(object?[]? args) => args ?? [null];

    /// <summary>The best candidate for the arguments, or null when none accepts them.</summary>
    public static TMethod? Select<TMethod>(IReadOnlyList<TMethod> candidates, object?[] args, bool unwrapObjects)
        where TMethod : MethodBase
    {
        TMethod? best = null;
        int bestScore = -1;
        for (int c = 0; c < candidates.Count; c++)
        {
            TMethod candidate = candidates[c];
            int score = Score(Array.ConvertAll(candidate.GetParameters(), p => p.ParameterType), args, unwrapObjects);
            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The best candidate for the arguments, or null when none accepts them.</summary>
    public static JavaMethod? Select(JavaMethod[] candidates, ReadOnlySpan<object?> args, bool unwrapObjects)
    {
        JavaMethod? best = null;
        int bestScore = -1;
        foreach (JavaMethod candidate in candidates)
        {
            int score = Score(candidate.ParameterTypes, args, unwrapObjects);
            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>How closely the arguments match the parameters; -1 when they do not fit.</summary>
    private static int Score(Type[] parameterTypes, ReadOnlySpan<object?> args, bool unwrapObjects)
    {
        if (parameterTypes.Length != args.Length) return -1;
        int score = 0;
        for (int i = 0; i < args.Length; i++)
        {
            int s = Match(parameterTypes[i], args[i], unwrapObjects);
            if (s < 0) return -1;
            score += s;
        }
        return score;
    }

    /// <summary>The arguments as the desktop method receives them.</summary>
    public static object?[] ToParameters(ParameterInfo[] parameters, object?[] args, bool unwrapObjects)
    {
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) values[i] = ToDesktop(parameters[i].ParameterType, args[i], unwrapObjects);
        return values;
    }

    /// <summary>-1 when <paramref name="arg"/> cannot go into <paramref name="type"/>; higher is a closer match.</summary>
    public static int Match(Type type, object? arg, bool unwrapObjects)
    {
        if (arg is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null ? 1 : -1;
        if (arg is AndroidJavaObject javaObject)
        {
            if (type == typeof(AndroidJavaObject)) return 2;
            if (!unwrapObjects) return type.IsInstanceOfType(javaObject) ? 1 : -1;
            object instance = javaObject.Instance;
            if (type == instance.GetType()) return 2;
            return type.IsInstanceOfType(instance) ? 1 : -1;
        }
        if (type == arg.GetType()) return 2;
        return type.IsInstanceOfType(arg) ? 1 : -1;
    }

    public static object? ToDesktop(Type type, object? arg, bool unwrapObjects) => arg switch
    {
        AndroidJavaObject javaObject when unwrapObjects && type != typeof(AndroidJavaObject) => javaObject.Instance,
        Array array => array.Clone(),
        _ => arg,
    };

    /// <summary>A value produced by desktop code as the bridge hands it on: objects of registered classes wrapped.</summary>
    public static object? ToJava(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case AndroidJavaObject or AndroidJavaProxy or string:
                return value;
            case Array array:
                return array.Clone();
        }
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        JavaClass javaClass = JavaClassRegistry.FindByType(type) ?? throw JavaErrors.NoClassForType(type);
        return new AndroidJavaObject(javaClass, value);
    }

    /// <summary>A bridge value read as the type the caller asked for.</summary>
    public static T ToResult<T>(object? value, string className, string memberName)
    {
        if (value is T typed) return typed;
        if (value is null && default(T) is null) return default!;
        throw JavaErrors.WrongResult(className + "." + memberName, value, typeof(T));
    }

    /// <summary>The public methods a Java caller may reach on a proxy (those its subclasses declare), by name.</summary>
    public static Dictionary<string, JavaMethod[]> ProxyMethods(Type proxyType) => ProxyMethodCache.GetOrAdd(proxyType, static t =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.DeclaringType != typeof(AndroidJavaProxy) && m.DeclaringType != typeof(object) && !m.IsSpecialName)
            .GroupBy(m => m.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(m => new JavaMethod(m)).ToArray(), StringComparer.Ordinal));

    public static string Describe(object?[] args) => string.Join(", ", args.Select(Describe));

    public static string Describe(object? value) => value switch
    {
        null => "null",
        AndroidJavaObject o => o.ClassName,
        AndroidJavaProxy p => p.JavaInterface,
        string => "String",
        bool => "boolean",
        string[] => "String[]",
        Array a => Describe(a.GetType().GetElementType()!) + "[]",
        _ => Describe(value.GetType()),
    };

    private static string Describe(Type type) =>
        type == typeof(bool) ? "boolean"
        : type == typeof(string) ? "String"
        : type.IsPrimitive ? type.Name switch
        {
            "Int32" => "int",
            "Int64" => "long",
            "Single" => "float",
            "Double" => "double",
            "Int16" => "short",
            "SByte" or "Byte" => "byte",
            "Char" => "char",
            _ => type.Name,
        }
        : type.Name;
}
