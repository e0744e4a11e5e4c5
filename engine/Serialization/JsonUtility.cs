using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// The engine's JSON serializer of public fields (and fields marked <see cref="SerializeFieldAttribute"/>):
/// base-class fields first, each class's fields in declaration order; enumerations as numbers; nested classes
/// and structs, arrays and lists. Readonly fields and fields marked <see cref="NonSerializedAttribute"/> are
/// skipped. Reading leaves fields whose keys are missing unchanged and ignores unknown keys.
/// </summary>
public static class JsonUtility
{
    /// <summary>Deepest nesting of records and arrays written or read.</summary>
    public const int MaxDepth = 64;

    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions CompactOptions = new() { Encoder = Encoder };
    private static readonly JsonWriterOptions PrettyOptions = new() { Encoder = Encoder, Indented = true, IndentSize = 4 };
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth + 1 };

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;

    /// <summary>The fields of <paramref name="obj"/> as a JSON object; "" for null.</summary>
    /// <exception cref="ArgumentException">The object is not a class or struct, or its records nest too deeply.</exception>
    public static string ToJson(object? obj, bool pretty = false)
    {
        if (obj is null)
            return "";
        IRecordCodec codec = JsonCodecs.GetRoot(obj.GetType());

        // One buffer per thread; a nested call (from a constructor run while writing) gets its own.
        ArrayBufferWriter<byte> buffer = t_buffer ?? new ArrayBufferWriter<byte>(256);
        t_buffer = null;
        try
        {
            buffer.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(buffer, pretty ? PrettyOptions : CompactOptions))
                codec.WriteBoxed(writer, obj);
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            if (buffer.Capacity <= 64 * 1024)
                t_buffer = buffer;
        }
    }

    /// <summary>A new <typeparamref name="T"/> with the fields read from <paramref name="json"/>.</summary>
    /// <exception cref="ArgumentException">The text is malformed, its top level is not an object, or a value does not fit its field.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new instance of <paramref name="type"/> with the fields read from <paramref name="json"/>.</summary>
    /// <exception cref="ArgumentException">The text is malformed, its top level is not an object, a value does not fit its
    /// field, or the type is an engine object (those are read with <see cref="FromJsonOverwrite"/>).</exception>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new ArgumentException($"Cannot create the engine object {type.Name} from JSON; read into an existing one with FromJsonOverwrite.");
        IRecordCodec codec = JsonCodecs.GetRoot(type);
        object? result = null;
        Parse(json, type, (ref Utf8JsonReader reader) => result = codec.ReadNew(ref reader));
        return result!;
    }

    /// <summary>Reads the fields of <paramref name="json"/> into <paramref name="objectToOverwrite"/>.</summary>
    /// <exception cref="ArgumentException">The text is malformed, its top level is not an object, or a value does not fit its field.</exception>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        IRecordCodec codec = JsonCodecs.GetRoot(objectToOverwrite.GetType());
        Parse(json, objectToOverwrite.GetType(), (ref Utf8JsonReader reader) => codec.ReadInto(ref reader, objectToOverwrite));
    }

    private delegate void ReadRoot(ref Utf8JsonReader reader);

    private static void Parse(string json, Type type, ReadRoot read)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, bytes);
            var reader = new Utf8JsonReader(bytes.AsSpan(0, length), ReaderOptions);
            if (!reader.Read())
                throw new ArgumentException($"Cannot read a {type.Name} from JSON: the text is empty.");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new ArgumentException($"Cannot read a {type.Name} from JSON: the text is not an object.");
            read(ref reader);
            if (reader.Read())
                throw new ArgumentException($"Cannot read a {type.Name} from JSON: text follows the object at byte {reader.TokenStartIndex}.");
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"Cannot read a {type.Name} from malformed JSON: {e.Message}", e);
        }
        catch (ArgumentException e) when (!e.Message.StartsWith("Cannot read", StringComparison.Ordinal))
        {
            throw new ArgumentException($"Cannot read a {type.Name} from JSON: {e.Message}", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
