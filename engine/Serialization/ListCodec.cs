/*
 * Writes and reads a list item by item through the element codec given to the constructor; reading
 * builds a fresh list and ignores the field's current one, so old items are neither kept nor
 * merged.
 */
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>A <see cref="List{T}"/> as a JSON array; a null list is written as [] and null reads as an empty list.</summary>
internal sealed class ListCodec<T> : JsonCodec<List<T>>
{
    private readonly JsonCodec<T> _element;

    public ListCodec(JsonCodec<T> element) => _element = element;

    public override void Write(Utf8JsonWriter writer, List<T> value, int depth)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            foreach (T item in value)
                _element.Write(writer, item, depth + 1);
        }
        writer.WriteEndArray();
    }

    public void WriteElement(Utf8JsonWriter writer, T item, int depth) => _element.Write(writer, item, depth);

    public override List<T> Read(ref Utf8JsonReader reader, List<T> current, int depth)
    {
        var list = new List<T>();
        if (reader.TokenType == JsonTokenType.Null)
            return list;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Mismatch(ref reader, "an array");
        int index = 0;
        // The element codec must leave the reader on the last token of its value, so that this
        // Read reaches the next element or the array's own end.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                list.Add(_element.Read(ref reader, default!, depth + 1));
            }
            catch (ArgumentException e)
            {
                // Prefixing the index at each level turns the message into a path, such as
                // "element 2: expected a string but found a bool".
                throw new ArgumentException($"element {index}: {e.Message}", e);
            }
            index++;
        }
        return list;
    }
}
