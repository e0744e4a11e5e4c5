/*
 * Turns a class or struct into a JSON object and back through one FieldBinding per serialized
 * field, built by reflection on first use and then shared by writing and reading. Read starts from
 * the current value, or from a new instance where that is null, and sets only the fields whose
 * keys appear. The boxed methods enter the same path at depth 0 for a whole text.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// A class or struct as a JSON object of its serialized fields: base-class fields first, each class's fields in
/// declaration order. A null record is written as an object of a new instance's fields.
/// </summary>
internal sealed class RecordCodec<T> : JsonCodec<T>, IRecordCodec
{
    private readonly Func<T> _create;
    private FieldBinding<T>[]? _fields;

    public RecordCodec() => _create = CreateFactory();

    // Built on first use, so that a record type may contain its own type.
    private FieldBinding<T>[] Fields => _fields ?? LazyInitializer.EnsureInitialized(ref _fields, BuildFields);

    public override void Write(Utf8JsonWriter writer, T value, int depth)
    {
        // Null records are written as new instances, so a class Node with a field Node Next would
        // never end: each Next yields another Node until depth 65 throws here.
        if (depth > JsonUtility.MaxDepth)
            throw new ArgumentException($"Records nest deeper than {JsonUtility.MaxDepth} levels at {typeof(T).Name}; does a record type contain itself?");
        value ??= _create();
        writer.WriteStartObject();
        foreach (FieldBinding<T> field in Fields)
            field.Write(writer, value, depth + 1);
        writer.WriteEndObject();
    }

    public override T Read(ref Utf8JsonReader reader, T current, int depth)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return _create();
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Mismatch(ref reader, "an object");

        // A class instance already in the field is filled in place, so other holders of that
        // reference see the change. A struct is never null, so it starts as a copy of current.
        T target = current ?? _create();
        FieldBinding<T>[] fields = Fields;
        int next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int index = Find(ref reader, fields, next);
            // Moves from the key to its value. Find has to run first, because it compares the
            // token the reader stands on.
            reader.Read();
            if (index < 0)
            {
                // Passes over a whole object or array, so that keys inside an unknown value are
                // not taken for fields of this record.
                reader.Skip();
                continue;
            }
            fields[index].Read(ref reader, ref target, depth + 1);
            next = index + 1;
        }
        return target;
    }

    public void WriteBoxed(Utf8JsonWriter writer, object value) => Write(writer, (T)value, 0);

    public object ReadNew(ref Utf8JsonReader reader) => Read(ref reader, default!, 0)!;

    public void ReadInto(ref Utf8JsonReader reader, object target)
    {
        if (!typeof(T).IsValueType)
        {
            Read(ref reader, (T)target, 0);
            return;
        }
        // A boxed struct is read as a copy, then its fields are stored back into the box.
        T copy = Read(ref reader, (T)target, 0);
        // Reached only after the whole read succeeded, so a bad value leaves the box's fields
        // unassigned, whereas a class keeps the fields set before the error.
        foreach (FieldBinding<T> field in Fields)
            field.Field.SetValue(target, field.Field.GetValue(copy));
    }

    // Fields usually arrive in declaration order, so the search starts right after the last match.
    private static int Find(ref Utf8JsonReader reader, FieldBinding<T>[] fields, int start)
    {
        for (int i = start; i < fields.Length; i++)
        {
            if (reader.ValueTextEquals(fields[i].Utf8Name))
                return i;
        }
        // Covers keys that are repeated or out of order: with fields a, b, c and start 2, key a is
        // compared with c, then found at 0.
        for (int i = 0; i < start && i < fields.Length; i++)
        {
            if (reader.ValueTextEquals(fields[i].Utf8Name))
                return i;
        }
        return -1;
    }

    private static FieldBinding<T>[] BuildFields()
    {
        var chain = new List<Type>();
        // Walks the base classes one by one because reflection on a derived type leaves out the
        // private fields of its bases, which may be marked for serialization.
        for (Type? t = typeof(T); t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var bindings = new List<FieldBinding<T>>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in chain)
        {
            foreach (FieldInfo field in type.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (!IsSerialized(field) || JsonCodecs.Get(field.FieldType) is not { } codec)
                    continue;
                // A derived class can hide a base field with one of the same name; a single JSON
                // key could not tell the two apart.
                if (!names.Add(field.Name))
                    throw new ArgumentException($"{typeof(T).Name} serializes more than one field named '{field.Name}'.");
                var bindingType = typeof(TypedFieldBinding<,>).MakeGenericType(typeof(T), field.FieldType);
                bindings.Add((FieldBinding<T>)Activator.CreateInstance(bindingType, field, codec)!);
            }
        }
        return bindings.ToArray();
    }

    private static bool IsSerialized(FieldInfo field) =>
        (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
        && !field.IsInitOnly
        && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false);

    private static Func<T> CreateFactory()
    {
        Type type = typeof(T);
        if (type.IsValueType)
            return Expression.Lambda<Func<T>>(Expression.New(type)).Compile();
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            return Expression.Lambda<Func<T>>(Expression.New(ctor)).Compile();
        // Without a parameterless constructor the instance starts with every field at its default.
        return () => (T)RuntimeHelpers.GetUninitializedObject(type);
    }
}
