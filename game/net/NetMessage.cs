namespace Kovarin.Net;

/// <summary>
/// A message between the two phones. Each concrete class has a constructor from values (the sender's) and a public
/// constructor from payload text (the receiver's); <see cref="Serialize"/> gives that payload text.
/// </summary>
public abstract class NetMessage
{
    /// <summary>The payload text of the message: compact JSON without line breaks.</summary>
    public abstract string Serialize();

    /// <summary>Builds a message of <paramref name="type"/> from its payload text, through the catalogue's factory.</summary>
    /// <exception cref="ArgumentException">The type is not a message class of the catalogue.</exception>
    /// <exception cref="FormatException">The payload is malformed or holds a value the class refuses.</exception>
    /// <exception cref="OverflowException">An integer in the payload does not fit its field.</exception>
    public static NetMessage Deserialize(Type type, string payload)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(payload);
        if (type.FullName is not { } name || !NetMessageCatalogue.TryGetFactory(name, out var create))
            throw new ArgumentException($"{type} is not a message class of the catalogue.", nameof(type));
        return create(payload);
    }
}
