using System.Collections.Frozen;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Kovarin.Net;

/// <summary>
/// The message classes that can arrive in a frame, each with the factory that builds it from payload text, and
/// the frame format: the UTF-8 text "{class full name}\n{payload}\n" in one packet of at most
/// <see cref="MaxFrameSize"/> bytes. A received class name is only ever looked up in this fixed table.
/// Parsing never throws: a bad frame gives false and a reason to log.
/// </summary>
public static class NetMessageCatalogue
{
    /// <summary>The transport's packet limit; a frame must fit into one packet.</summary>
    public const int MaxFrameSize = 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly FrozenDictionary<string, Func<string, NetMessage>> Factories = BuildFactories();

    /// <summary>Every class name of the table, as it appears on a frame's type line.</summary>
    public static IEnumerable<string> TypeNames => Factories.Keys;

    /// <summary>The type line of <typeparamref name="T"/>'s frames, such as "Kovarin.Net.SyncMessage".</summary>
    public static string TypeName<T>() where T : NetMessage => typeof(T).FullName!;

    /// <summary>The type line of <paramref name="message"/>'s frames.</summary>
    public static string TypeName(NetMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.GetType().FullName!;
    }

    /// <summary>Whether frames of the class named <paramref name="typeName"/> can be read.</summary>
    public static bool Contains(string typeName) => Factories.ContainsKey(typeName);

    /// <summary>The frame of <paramref name="message"/> as UTF-8 bytes.</summary>
    /// <exception cref="ArgumentException">The frame would not fit into one packet.</exception>
    public static byte[] BuildFrame(NetMessage message)
    {
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n{1}\n", TypeName(message), message.Serialize());
        byte[] frame = Encoding.UTF8.GetBytes(text);
        if (frame.Length > MaxFrameSize)
            throw new ArgumentException($"The {message.GetType().Name} frame takes {frame.Length} bytes, more than the {MaxFrameSize} of a packet.", nameof(message));
        return frame;
    }

    /// <summary>
    /// Splits a frame into its class name (first line) and payload (second line); a missing line reads as empty
    /// text and anything after the second line is ignored. Fails on a frame over <see cref="MaxFrameSize"/> bytes,
    /// bytes that are not UTF-8, or an empty type line.
    /// </summary>
    public static bool TryReadFrame(ReadOnlySpan<byte> frame, out string typeName, out string payload, [NotNullWhen(false)] out string? error)
    {
        typeName = "";
        payload = "";
        if (!TryDecode(frame, "frame", out string? text, out error))
            return false;

        int typeEnd = text.IndexOf('\n');
        typeName = typeEnd < 0 ? text : text[..typeEnd];
        if (typeEnd >= 0)
        {
            int payloadEnd = text.IndexOf('\n', typeEnd + 1);
            payload = payloadEnd < 0 ? text[(typeEnd + 1)..] : text[(typeEnd + 1)..payloadEnd];
        }
        if (typeName.Length == 0)
        {
            error = "frame has no type line";
            return false;
        }
        return true;
    }

    /// <summary>Builds a message of the class named <paramref name="typeName"/> from its payload text.</summary>
    public static bool TryCreate(string typeName, string payload, [NotNullWhen(true)] out NetMessage? message, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(payload);
        message = null;
        if (!Factories.TryGetValue(typeName, out Func<string, NetMessage>? create))
        {
            error = "unknown type " + Printable(typeName);
            return false;
        }
        return TryBuild(typeName, payload, create, out message, out error);
    }

    /// <summary><see cref="TryReadFrame"/> then <see cref="TryCreate"/>.</summary>
    public static bool TryParseFrame(ReadOnlySpan<byte> frame, [NotNullWhen(true)] out NetMessage? message, [NotNullWhen(false)] out string? error)
    {
        message = null;
        return TryReadFrame(frame, out string typeName, out string payload, out error)
            && TryCreate(typeName, payload, out message, out error);
    }

    /// <summary>Reads a discovery broadcast's payload (no type line), with the same checks as a frame.</summary>
    public static bool TryParseDiscovery(ReadOnlySpan<byte> payload, [NotNullWhen(true)] out DiscoveryMessage? message, [NotNullWhen(false)] out string? error)
    {
        message = null;
        if (!TryDecode(payload, "discovery payload", out string? text, out error))
            return false;
        if (!TryBuild(nameof(DiscoveryMessage), text, static p => new DiscoveryMessage(p), out NetMessage? built, out error))
            return false;
        message = (DiscoveryMessage)built;
        return true;
    }

    internal static bool TryGetFactory(string typeName, [NotNullWhen(true)] out Func<string, NetMessage>? create) =>
        Factories.TryGetValue(typeName, out create);

    private static FrozenDictionary<string, Func<string, NetMessage>> BuildFactories()
    {
        var table = new Dictionary<string, Func<string, NetMessage>>(StringComparer.Ordinal);
        Add(table, static p => new NetworkConnectionMessage(p));
        Add(table, static p => new HandShakeConnectionMessage(p));
        Add(table, static p => new AppStateMessage(p));
        Add(table, static p => new AppEventMessage(p));
        Add(table, static p => new SetRaceSettingsMessage(p));
        Add(table, static p => new TrackStateMessage(p));
        Add(table, static p => new SetPitDownMessage(p));
        Add(table, static p => new SetPitChargeMessage(p));
        Add(table, static p => new SetLoopMessage(p));
        Add(table, static p => new SyncMessage(p));
        Add(table, static p => new AttackEventMessage(p));
        Add(table, static p => new RedFlagEventMessage(p));
        Add(table, static p => new ClientInfoMessage(p));
        return table.ToFrozenDictionary(StringComparer.Ordinal);
    }

    private static void Add<T>(Dictionary<string, Func<string, NetMessage>> table, Func<string, T> create) where T : NetMessage =>
        table.Add(TypeName<T>(), create);

    private static bool TryDecode(ReadOnlySpan<byte> bytes, string what, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? error)
    {
        text = null;
        if (bytes.Length > MaxFrameSize)
        {
            error = $"{what} of {bytes.Length} bytes is larger than a packet ({MaxFrameSize})";
            return false;
        }
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = what + " is not UTF-8 text";
            return false;
        }
        error = null;
        return true;
    }

    private static bool TryBuild(string typeName, string payload, Func<string, NetMessage> create, [NotNullWhen(true)] out NetMessage? message, [NotNullWhen(false)] out string? error)
    {
        message = null;
        try
        {
            message = create(payload);
            error = null;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException or InvalidOperationException or JsonException)
        {
            error = Printable($"bad {typeName} payload: {e.Message}", 400);
            return false;
        }
    }

    /// <summary>Received text made safe to log: control characters escaped, long text cut.</summary>
    internal static string Printable(string text, int maxLength = 120)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (char c in text.Length > maxLength ? text.AsSpan(0, maxLength) : text.AsSpan())
        {
            if (char.IsControl(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (text.Length > maxLength)
            sb.Append("...");
        return sb.ToString();
    }
}
