/*
 * Joins one field of a record to the codec of its type: Write fetches the value with a compiled
 * getter, while Read passes the current value to the codec and stores what comes back.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>A field reached through compiled accessors, so that values are neither boxed nor reflected per use.</summary>
internal sealed class TypedFieldBinding<TOwner, TValue> : FieldBinding<TOwner>
{
    private readonly Func<TOwner, TValue> _get;
    private readonly FieldSetter<TOwner, TValue> _set;
    private readonly JsonCodec<TValue> _codec;

    public TypedFieldBinding(FieldInfo field, JsonCodec<TValue> codec)
        : base(field)
    {
        _codec = codec;

        var owner = Expression.Parameter(typeof(TOwner), "owner");
        _get = Expression.Lambda<Func<TOwner, TValue>>(Expression.Field(owner, field), owner).Compile();

        // The owner is passed by reference so that, when it is a struct, the assignment changes
        // the caller's variable and not a copy.
        var ownerRef = Expression.Parameter(typeof(TOwner).MakeByRefType(), "owner");
        var value = Expression.Parameter(typeof(TValue), "value");
        _set = Expression.Lambda<FieldSetter<TOwner, TValue>>(
            Expression.Assign(Expression.Field(ownerRef, field), value), ownerRef, value).Compile();
    }

    public override void Write(Utf8JsonWriter writer, TOwner owner, int depth)
    {
        writer.WritePropertyName(EncodedName);
        _codec.Write(writer, _get(owner), depth);
    }

    public override void Read(ref Utf8JsonReader reader, ref TOwner owner, int depth)
    {
        TValue value;
        try
        {
            value = _codec.Read(ref reader, _get(owner), depth);
        }
        catch (ArgumentException e)
        {
            // Each enclosing field adds its name in front, giving a path such as "items: element
            // 2: expected a string".
            throw new ArgumentException($"{Field.Name}: {e.Message}", e);
        }
        // Storing is needed even for a class filled in place, since the codec may return a new
        // object.
        _set(ref owner, value);
    }
}
