using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>Compiled read and write access to an animatable member, as four floats.</summary>
internal static class MemberAccess
{
    /// <summary>The component count of an animatable member type; 0 for a type clips cannot drive.</summary>
    public static int ComponentCount(Type type) =>
        type == typeof(float) || type == typeof(int) || type == typeof(bool) ? 1
        : type == typeof(Vector2) ? 2
        : type == typeof(Vector3) ? 3
        : type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) ? 4
        : 0;

    /// <summary>Index of a component suffix for the member type ("x".."w", "r".."a"); -1 when it does not fit.</summary>
    public static int ComponentIndex(Type type, string suffix)
    {
        int count = ComponentCount(type);
        if (count == 1) return suffix.Length == 0 ? 0 : -1;
        string names = type == typeof(Color) ? "rgba" : "xyzw";
        if (suffix.Length != 1) return -1;
        int i = names.IndexOf(char.ToLowerInvariant(suffix[0]));
        return i < count ? i : -1;
    }

    /// <summary>The member's type when it is a public readable and writable property or field of an animatable type.</summary>
    public static MemberInfo? Find(Type owner, string name, out Type memberType)
    {
        memberType = typeof(void);
        var property = owner.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is { CanRead: true, CanWrite: true } && property.GetSetMethod() is not null
            && property.GetGetMethod() is not null && property.GetIndexParameters().Length == 0)
        {
            memberType = property.PropertyType;
        }
        else if (owner.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false, IsLiteral: false } field)
        {
            memberType = field.FieldType;
            return ComponentCount(memberType) > 0 ? field : null;
        }
        else
        {
            return null;
        }
        return ComponentCount(memberType) > 0 ? property : null;
    }

    public static (Func<Vector4> Read, Action<Vector4> Write) Compile(object target, MemberInfo member, Type type)
    {
        if (type == typeof(float))
        {
            var (get, set) = Accessors<float>(target, member);
            return (() => new Vector4(get(), 0f, 0f, 0f), v => set(v.x));
        }
        if (type == typeof(int))
        {
            var (get, set) = Accessors<int>(target, member);
            return (() => new Vector4(get(), 0f, 0f, 0f), v => set((int)MathF.Round(v.x)));
        }
        if (type == typeof(bool))
        {
            var (get, set) = Accessors<bool>(target, member);
            return (() => new Vector4(get() ? 1f : 0f, 0f, 0f, 0f), v => set(v.x > 0.5f));
        }
        if (type == typeof(Vector2))
        {
            var (get, set) = Accessors<Vector2>(target, member);
            return (() => { var p = get(); return new Vector4(p.x, p.y, 0f, 0f); }, v => set(new Vector2(v.x, v.y)));
        }
        if (type == typeof(Vector3))
        {
            var (get, set) = Accessors<Vector3>(target, member);
            return (() => { var p = get(); return new Vector4(p.x, p.y, p.z, 0f); }, v => set(new Vector3(v.x, v.y, v.z)));
        }
        if (type == typeof(Vector4))
        {
            var (get, set) = Accessors<Vector4>(target, member);
            return (() => get(), v => set(v));
        }
        if (type == typeof(Quaternion))
        {
            var (get, set) = Accessors<Quaternion>(target, member);
            return (() => { var q = get(); return new Vector4(q.x, q.y, q.z, q.w); },
                v => set(Quaternion.Normalize(new Quaternion(v.x, v.y, v.z, v.w))));
        }
        var (getColor, setColor) = Accessors<Color>(target, member);
        return (() => getColor(), v => setColor(v));
    }

    /// <summary>The active flag of an object, as one float.</summary>
    public static (Func<Vector4> Read, Action<Vector4> Write) ActiveFlag(GameObject target) =>
        (() => new Vector4(target.ActiveSelf ? 1f : 0f, 0f, 0f, 0f), v => target.SetActive(v.x > 0.5f));

    /// <summary>
    /// A property's own getter and setter bound to the target, which cost nothing to set up; a field's through a
    /// small dynamic method each way. Compiled expression trees would do as well per call, but their compiler is
    /// slow to start and every clip binding at a scene's start paid for it.
    /// </summary>
    private static (Func<T> Get, Action<T> Set) Accessors<T>(object target, MemberInfo member)
    {
        if (member is PropertyInfo property)
        {
            return (property.GetGetMethod()!.CreateDelegate<Func<T>>(target), property.GetSetMethod()!.CreateDelegate<Action<T>>(target));
        }
        var field = (FieldInfo)member;
        var owner = field.DeclaringType!;
        var read = new DynamicMethod("get_" + field.Name, typeof(T), [typeof(object)], owner, skipVisibility: true);
        var il = read.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        var write = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(T)], owner, skipVisibility: true);
        il = write.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return (read.CreateDelegate<Func<T>>(target), write.CreateDelegate<Action<T>>(target));
    }
}
