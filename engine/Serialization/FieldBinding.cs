/*
 * Pairs a field with its name encoded once as UTF-8 bytes and as escaped JSON text, while
 * subclasses supply the reading and writing of its value.
 */
using System.Reflection;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>One serialized field of a record type.</summary>
internal abstract class FieldBinding<TOwner>
{
    protected FieldBinding(FieldInfo field)
    {
        Field = field;
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(field.Name);
        EncodedName = JsonEncodedText.Encode(field.Name, JsonUtility.Encoder);
    }

    public FieldInfo Field { get; }

    public byte[] Utf8Name { get; }

    public JsonEncodedText EncodedName { get; }

    public abstract void Write(Utf8JsonWriter writer, TOwner owner, int depth);

    /// <summary>
    /// The owner is passed by reference so that a struct owner keeps the value read.
    /// </summary>
    public abstract void Read(ref Utf8JsonReader reader, ref TOwner owner, int depth);
}
