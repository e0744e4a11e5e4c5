/*
 * Turns the transport's polled events into a list that tests can compare. Drain reads one host
 * until it reports Nothing and copies the bytes, because its receive buffer is reused for the next
 * event.
 */
using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>One event read from a host, with a copy of its bytes (message or broadcast payload) and broadcast sender.</summary>
internal sealed record LanEventRecord(LanEventType Type, int ConnectionId, LanError Error, byte[] Data, string Sender = "")
{
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    /// <summary>Reads the host's events until Nothing.</summary>
    public static List<LanEventRecord> Drain(ILanTransport transport, int hostId)
    {
        var events = new List<LanEventRecord>();
        var buffer = new byte[1024];
        while (true)
        {
            LanEventType type = transport.ReceiveFromHost(hostId, out int connection, out _, buffer, buffer.Length, out int size, out LanError error);
            if (type == LanEventType.Nothing) return events;
            // A Data event that carries an error is still listed, but with empty data.
            byte[] data = type == LanEventType.Data && error == LanError.Ok ? buffer.AsSpan(0, size).ToArray() : [];
            string sender = "";
            if (type == LanEventType.Broadcast)
            {
                // Sender and payload are fetched by separate calls that name only the host, so
                // they are read before the next receive moves on.
                sender = transport.GetBroadcastSender(hostId, out _, out _);
                var payload = new byte[1024];
                transport.GetBroadcastPayload(hostId, payload, payload.Length, out int payloadSize, out _);
                data = payload.AsSpan(0, payloadSize).ToArray();
            }
            events.Add(new LanEventRecord(type, connection, error, data, sender));
        }
    }
}
