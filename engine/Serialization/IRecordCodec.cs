using System.Text.Json;

namespace Engine.Serialization;

/// <summary>The untyped entry points of a record codec, used at the top level of a text.</summary>
internal interface IRecordCodec
{
    void WriteBoxed(Utf8JsonWriter writer, object value);

    object ReadNew(ref Utf8JsonReader reader);

    void ReadInto(ref Utf8JsonReader reader, object target);
}
