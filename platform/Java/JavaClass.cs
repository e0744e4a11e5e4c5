/*
 * Turns calls by Java name into calls on a desktop type. The constructor scans the type once for
 * attributed members and sorts them into static and instance tables. Calls and field accesses then
 * look up a name there, let JavaBinder choose or check by argument type, convert the values and
 * run the member. Exceptions thrown by the desktop member are translated by JavaErrors, while an
 * AndroidJavaException passes through as it is. A null target means static access throughout.
 */
using System.Reflection;

namespace Platform.Java;

/// <summary>
/// One registered Java class: the desktop type behind it and the members it shows to Java callers, found once
/// at registration. Immutable, so calls from any thread share it.
/// </summary>
internal sealed class JavaClass
{
    /// <summary>
    /// Only public members are visible. FlattenHierarchy adds the public static members of base
    /// types, which reflection otherwise leaves out.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Keyed by Java name, case-sensitive, with the overloads of one name in one array. Keeping
    /// static and instance methods apart lets the same name exist in both.
    /// </summary>
    private readonly Dictionary<string, JavaMethod[]> _staticMethods;
    private readonly Dictionary<string, JavaMethod[]> _instanceMethods;
    /// <summary>
    /// The values are only ever FieldInfo or PropertyInfo; the casts in SetField depend on that.
    /// </summary>
    private readonly Dictionary<string, MemberInfo> _staticFields;
    private readonly Dictionary<string, MemberInfo> _instanceFields;
    private readonly ConstructorInfo[] _constructors;

    public JavaClass(string name, Type desktopType)
    {
        Name = name;
        DesktopType = desktopType;
        // Plain loops over reference types: LINQ over (method, attribute) pairs had its code compiled at start-up.
        var methods = new List<MethodInfo>();
        // Runs parallel to methods: the name at index i belongs to the method at index i, so both
        // lists must grow together.
        var javaNames = new List<string>();
        foreach (MethodInfo method in desktopType.GetMethods(Everything))
        {
            if (method.GetCustomAttribute<JavaMethodAttribute>(inherit: true) is not { } attribute) continue;
            methods.Add(method);
            javaNames.Add(attribute.Name ?? method.Name);
        }
        foreach (MethodInfo method in methods)
        {
            // A method with open type parameters cannot be invoked, so the type is refused at
            // registration instead of failing at the first call.
            if (method.ContainsGenericParameters)
                throw new ArgumentException("Java method " + desktopType.Name + "." + method.Name + " cannot be generic.", nameof(desktopType));
        }
        _staticMethods = Group(methods, javaNames, isStatic: true);
        _instanceMethods = Group(methods, javaNames, isStatic: false);
        _staticFields = Fields(desktopType, isStatic: true);
        _instanceFields = Fields(desktopType, isStatic: false);
        // An abstract type, which to reflection includes a static class, gets no constructors, so
        // Construct reports a missing constructor for it.
        _constructors = desktopType.IsAbstract
            ? []
            : desktopType.GetConstructors().Where(c => c.IsDefined(typeof(JavaConstructorAttribute))).ToArray();
    }

    public string Name { get; }

    public Type DesktopType { get; }

    public object Construct(object?[] args)
    {
        // The highest score wins, and on a tie the earlier constructor stays, because a later one
        // must score strictly more.
        ConstructorInfo constructor = JavaBinder.Select(_constructors, args, unwrapObjects: true)
            ?? throw JavaErrors.NoSuchMethod(Name, "constructor", "<init>", args);
        object?[] values = JavaBinder.ToParameters(constructor.GetParameters(), args, unwrapObjects: true);
        try
        {
            // Without DoNotWrapExceptions, reflection would wrap failures in
            // TargetInvocationException, and the filter below could no longer recognise an
            // AndroidJavaException.
            return constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, values, null);
        }
        catch (Exception e) when (e is not AndroidJavaException)
        {
            throw JavaErrors.FromDesktop(Name, "<init>", e);
        }
    }

    /// <summary>Calls a Java method; <paramref name="target"/> is null for a static call. The result is a bridge value.</summary>
    public object? Invoke(object? target, string methodName, object?[] args)
    {
        // Runs outside the try, so a missing method is reported as such and not as a failure of
        // the called code.
        JavaMethod method = Find(target, methodName, args);
        var values = new BridgeArguments();
        // Up to four converted arguments sit inside the local struct, so it has to outlive the
        // call; a fifth makes Fill allocate an array instead. Arrays are cloned and object handles
        // unwrapped here.
        Span<object?> desktop = values.Fill(method.ParameterTypes, args, unwrapObjects: true);
        object? result;
        try
        {
            result = method.Invoke(target, desktop);
        }
        catch (Exception e) when (e is not AndroidJavaException)
        {
            throw JavaErrors.FromDesktop(Name, methodName, e);
        }
        // Wraps objects and clones arrays. A result whose type is not registered throws here,
        // after the method has already run.
        return JavaBinder.ToJava(result);
    }

    /// <summary>Calls a Java method and reads its result as <typeparamref name="TResult"/>; a plain value result is not boxed.</summary>
    public TResult Call<TResult>(object? target, string methodName, object?[] args)
    {
        // The direct path serves only calls without arguments. When TypedCall offers no delegate
        // for TResult, nothing has run yet, so falling through to Invoke does not call the method
        // twice.
        if (args.Length == 0)
        {
            JavaMethod method = Find(target, methodName, args);
            if (method.TypedCall<TResult>() is { } typed)
            {
                try
                {
                    return typed(target);
                }
                catch (Exception e) when (e is not AndroidJavaException)
                {
                    throw JavaErrors.FromDesktop(Name, methodName, e);
                }
            }
        }
        // The result is checked, not converted: an int result asked for as long is an error.
        return JavaBinder.ToResult<TResult>(Invoke(target, methodName, args), Name, methodName);
    }

    /// <summary>
    /// Unlike ReadField, this returns a copy of an array, so the caller cannot change the object's
    /// own data through it.
    /// </summary>
    public object? GetField(object? target, string fieldName) => JavaBinder.ToJava(ReadField(target, fieldName));

    /// <summary>The field's value as the desktop object holds it: no copy of an array (the JNI array calls read it in place).</summary>
    public object? ReadField(object? target, string fieldName)
    {
        MemberInfo member = FindField(target, fieldName);
        object? value;
        try
        {
            // A property without a public getter counts as a missing field. That error is an
            // AndroidJavaException, so the catch below leaves it alone.
            value = member switch
            {
                FieldInfo f => f.GetValue(target),
                PropertyInfo p when p.GetMethod is { IsPublic: true } getter => getter.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null),
                _ => throw JavaErrors.NoSuchField(Name, target is null ? "static" : "instance", fieldName),
            };
        }
        catch (Exception e) when (e is not AndroidJavaException)
        {
            throw JavaErrors.FromDesktop(Name, fieldName, e);
        }
        return value;
    }

    public void SetField(object? target, string fieldName, object? value)
    {
        MemberInfo member = FindField(target, fieldName);
        Type type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        // Readonly fields, constants and properties without a public setter are refused before the
        // value's type is looked at.
        bool writable = member switch
        {
            FieldInfo field => !field.IsInitOnly && !field.IsLiteral,
            PropertyInfo p => p.SetMethod is { IsPublic: true },
            _ => false,
        };
        if (!writable) throw JavaErrors.ReadOnlyField(Name, fieldName);
        // No widening takes place: an int does not fit a long field. Null scores 1 for a string
        // field but -1 for an int field.
        if (JavaBinder.Match(type, value, unwrapObjects: true) < 0) throw JavaErrors.WrongFieldValue(Name, fieldName, value);
        // An array is cloned, so the field does not share it with the caller.
        object? converted = JavaBinder.ToDesktop(type, value, unwrapObjects: true);
        try
        {
            if (member is FieldInfo field) field.SetValue(target, converted);
            else ((PropertyInfo)member).SetMethod!.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [converted], null);
        }
        catch (Exception e) when (e is not AndroidJavaException)
        {
            throw JavaErrors.FromDesktop(Name, fieldName, e);
        }
    }

    private JavaMethod Find(object? target, string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var table = target is null ? _staticMethods : _instanceMethods;
        // For a string argument, an overload taking string scores 2 and one taking object scores
        // 1, so the string one is chosen. A null argument scores 1 for both, and the first listed
        // wins.
        JavaMethod? method = table.TryGetValue(methodName, out JavaMethod[]? overloads)
            ? JavaBinder.Select(overloads, args, unwrapObjects: true)
            : null;
        return method ?? throw JavaErrors.NoSuchMethod(Name, target is null ? "static" : "instance", methodName, args);
    }

    private MemberInfo FindField(object? target, string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        // An instance field asked for through a class handle is not found, since only the static
        // table is searched.
        var table = target is null ? _staticFields : _instanceFields;
        return table.TryGetValue(fieldName, out MemberInfo? member)
            ? member
            : throw JavaErrors.NoSuchField(Name, target is null ? "static" : "instance", fieldName);
    }

    /// <summary>The static or the instance methods by Java name, overloads in the order the type lists them.</summary>
    private static Dictionary<string, JavaMethod[]> Group(List<MethodInfo> methods, List<string> javaNames, bool isStatic)
    {
        var grouped = new Dictionary<string, List<JavaMethod>>(StringComparer.Ordinal);
        for (int i = 0; i < methods.Count; i++)
        {
            if (methods[i].IsStatic != isStatic) continue;
            if (!grouped.TryGetValue(javaNames[i], out var overloads)) grouped.Add(javaNames[i], overloads = []);
            overloads.Add(new JavaMethod(methods[i]));
        }
        // The growing lists are frozen into arrays, the form Select takes.
        var byName = new Dictionary<string, JavaMethod[]>(grouped.Count, StringComparer.Ordinal);
        foreach (var (name, overloads) in grouped) byName.Add(name, [.. overloads]);
        return byName;
    }

    private static Dictionary<string, MemberInfo> Fields(Type type, bool isStatic)
    {
        var fields = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        var members = new List<MemberInfo>();
        foreach (FieldInfo field in type.GetFields(Everything))
        {
            if (field.IsStatic == isStatic) members.Add(field);
        }
        foreach (PropertyInfo property in type.GetProperties(Everything))
        {
            // Indexers are skipped because access by name has no index to give. A property has at
            // least one accessor, so the setter decides static or instance when there is no
            // getter.
            if (property.GetIndexParameters().Length == 0 && (property.GetMethod ?? property.SetMethod)!.IsStatic == isStatic) members.Add(property);
        }
        foreach (MemberInfo member in members)
        {
            var attribute = member.GetCustomAttribute<JavaFieldAttribute>(inherit: true);
            if (attribute is null) continue;
            string name = attribute.Name ?? member.Name;
            // Fields have no overloads, so a repeated name stops registration. Static and instance
            // fields are collected in separate runs, so one name may appear once in each.
            if (!fields.TryAdd(name, member))
                throw new ArgumentException("Java field '" + name + "' is declared twice on " + type.Name + ".", nameof(type));
        }
        return fields;
    }
}
