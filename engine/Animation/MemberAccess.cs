using System.Linq.Expressions;
using System.Reflection;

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
            var (get, set) = Accessors<float>(member);
            return (() => new Vector4(get(target), 0f, 0f, 0f), v => set(target, v.x));
        }
        if (type == typeof(int))
        {
            var (get, set) = Accessors<int>(member);
            return (() => new Vector4(get(target), 0f, 0f, 0f), v => set(target, (int)MathF.Round(v.x)));
        }
        if (type == typeof(bool))
        {
            var (get, set) = Accessors<bool>(member);
            return (() => new Vector4(get(target) ? 1f : 0f, 0f, 0f, 0f), v => set(target, v.x > 0.5f));
        }
        if (type == typeof(Vector2))
        {
            var (get, set) = Accessors<Vector2>(member);
            return (() => { var p = get(target); return new Vector4(p.x, p.y, 0f, 0f); }, v => set(target, new Vector2(v.x, v.y)));
        }
        if (type == typeof(Vector3))
        {
            var (get, set) = Accessors<Vector3>(member);
            return (() => { var p = get(target); return new Vector4(p.x, p.y, p.z, 0f); }, v => set(target, new Vector3(v.x, v.y, v.z)));
        }
        if (type == typeof(Vector4))
        {
            var (get, set) = Accessors<Vector4>(member);
            return (() => get(target), v => set(target, v));
        }
        if (type == typeof(Quaternion))
        {
            var (get, set) = Accessors<Quaternion>(member);
            return (() => { var q = get(target); return new Vector4(q.x, q.y, q.z, q.w); },
                v => set(target, Quaternion.Normalize(new Quaternion(v.x, v.y, v.z, v.w))));
        }
        var (getColor, setColor) = Accessors<Color>(member);
        return (() => getColor(target), v => setColor(target, v));
    }

    /// <summary>The active flag of an object, as one float.</summary>
    public static (Func<Vector4> Read, Action<Vector4> Write) ActiveFlag(GameObject target) =>
        (() => new Vector4(target.ActiveSelf ? 1f : 0f, 0f, 0f, 0f), v => target.SetActive(v.x > 0.5f));

    private static (Func<object, T> Get, Action<object, T> Set) Accessors<T>(MemberInfo member)
    {
        var instance = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(instance, member.DeclaringType!), member);
        var get = Expression.Lambda<Func<object, T>>(access, instance).Compile();
        var set = Expression.Lambda<Action<object, T>>(Expression.Assign(access, value), instance, value).Compile();
        return (get, set);
    }
}
