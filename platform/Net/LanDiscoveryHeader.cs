using System.Buffers.Binary;

namespace Platform.Net;

/// <summary>
/// Header in front of every discovery datagram: the magic "VQLD", then key, version and subversion as
/// little-endian int32. The payload follows unchanged. Datagrams without it, or with other credentials, are dropped.
/// </summary>
internal static class LanDiscoveryHeader
{
    public const int Size = 16;

    private const uint Magic = 0x444C5156; // "VQLD" read as little-endian

    public static void Write(Span<byte> destination, LanBroadcastCredentials credentials)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(destination, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], credentials.Key);
        BinaryPrimitives.WriteInt32LittleEndian(destination[8..], credentials.Version);
        BinaryPrimitives.WriteInt32LittleEndian(destination[12..], credentials.Subversion);
    }

    public static bool TryRead(ReadOnlySpan<byte> datagram, out LanBroadcastCredentials credentials, out ReadOnlySpan<byte> payload)
    {
        credentials = default;
        payload = default;
        if (datagram.Length < Size || BinaryPrimitives.ReadUInt32LittleEndian(datagram) != Magic) return false;
        credentials = new LanBroadcastCredentials(
            BinaryPrimitives.ReadInt32LittleEndian(datagram[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(datagram[8..]),
            BinaryPrimitives.ReadInt32LittleEndian(datagram[12..]));
        payload = datagram[Size..];
        return true;
    }

    public static byte[] Build(LanBroadcastCredentials credentials, ReadOnlySpan<byte> payload)
    {
        var datagram = new byte[Size + payload.Length];
        Write(datagram, credentials);
        payload.CopyTo(datagram.AsSpan(Size));
        return datagram;
    }
}
