using System.Text.Json;

namespace Engine.Serialization;

/// <summary>A one-dimensional array as a JSON array; a null array is written as [] and null reads as an empty array.</summary>
internal sealed class ArrayCodec<T> : JsonCodec<T[]>
{
    private readonly ListCodec<T> _list;

    public ArrayCodec(JsonCodec<T> element) => _list = new ListCodec<T>(element);

    public override void Write(Utf8JsonWriter writer, T[] value, int depth)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            foreach (T item in value)
                _list.WriteElement(writer, item, depth + 1);
        }
        writer.WriteEndArray();
    }

    public override T[] Read(ref Utf8JsonReader reader, T[] current, int depth) =>
        _list.Read(ref reader, null!, depth).ToArray();
}
