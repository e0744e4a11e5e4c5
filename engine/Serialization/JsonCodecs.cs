using System.Collections;
using System.Collections.Concurrent;

namespace Engine.Serialization;

/// <summary>
/// The codec of each field type, built once per type. Types the serializer does not handle (delegates,
/// interfaces, abstract classes, dictionaries and other collections, nested lists, engine objects, the
/// runtime's own structs, nullable values, decimal, char) have no codec and their fields are skipped.
/// </summary>
internal static class JsonCodecs
{
    private static readonly object Unsupported = new();
    private static readonly ConcurrentDictionary<Type, object> Cache = new();
    private static readonly ConcurrentDictionary<Type, IRecordCodec> EngineObjectRoots = new();

    /// <summary>The codec for <paramref name="type"/> (a <see cref="JsonCodec{T}"/>), or null when it is not serialized.</summary>
    public static object? Get(Type type)
    {
        object codec = Cache.GetOrAdd(type, static t => Create(t) ?? Unsupported);
        return ReferenceEquals(codec, Unsupported) ? null : codec;
    }

    public static bool IsRecordType(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsPointer && !type.IsByRef && !type.IsByRefLike
        && !type.IsArray && !type.IsAbstract && !type.ContainsGenericParameters
        && type != typeof(string) && type != typeof(object)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && type.Assembly != typeof(object).Assembly;

    private static object? Create(Type type)
    {
        if (type == typeof(bool)) return BoolCodec.Instance;
        if (type == typeof(string)) return StringCodec.Instance;
        if (type == typeof(int)) return IntegerCodec<int>.Instance;
        if (type == typeof(long)) return IntegerCodec<long>.Instance;
        if (type == typeof(byte)) return IntegerCodec<byte>.Instance;
        if (type == typeof(sbyte)) return IntegerCodec<sbyte>.Instance;
        if (type == typeof(short)) return IntegerCodec<short>.Instance;
        if (type == typeof(ushort)) return IntegerCodec<ushort>.Instance;
        if (type == typeof(uint)) return IntegerCodec<uint>.Instance;
        if (type == typeof(ulong)) return IntegerCodec<ulong>.Instance;
        if (type == typeof(float)) return FloatCodec<float>.Instance;
        if (type == typeof(double)) return FloatCodec<double>.Instance;
        if (type.IsEnum) return Instantiate(typeof(EnumCodec<>), type, "Instance");

        if (type.IsSZArray)
            return CreateCollection(typeof(ArrayCodec<>), type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return CreateCollection(typeof(ListCodec<>), type.GetGenericArguments()[0]);

        if (IsRecordType(type) && !typeof(EngineObject).IsAssignableFrom(type))
            return Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type));
        return null;
    }

    private static object? CreateCollection(Type codecDefinition, Type elementType)
    {
        bool nested = elementType.IsArray
            || (elementType.IsGenericType && elementType.GetGenericTypeDefinition() == typeof(List<>));
        if (nested || Get(elementType) is not { } element)
            return null;
        return Activator.CreateInstance(codecDefinition.MakeGenericType(elementType), element);
    }

    private static object Instantiate(Type definition, Type argument, string singleton) =>
        definition.MakeGenericType(argument).GetField(singleton)!.GetValue(null)!;

    /// <summary>The codec of a top-level type, which may also be an engine object.</summary>
    public static IRecordCodec GetRoot(Type type)
    {
        if (Get(type) is IRecordCodec codec)
            return codec;
        if (IsRecordType(type))
            return EngineObjectRoots.GetOrAdd(type, static t => (IRecordCodec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(t))!);
        throw new ArgumentException($"{type.Name} is not a class or struct with serializable fields.");
    }
}
