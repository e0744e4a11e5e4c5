/*
 * Holds a virtual host's settings, event queue and connections, and closes connections in one
 * place so that state, table and queue agree.
 */
namespace Platform.Net;

/// <summary>One host of a <see cref="VirtualLanTransport"/>.</summary>
internal sealed class VirtualHost(int id, int port, LanHostConfig config, VirtualLanTransport transport)
{
    public int Id { get; } = id;

    public int Port { get; } = port;

    public LanHostConfig Config { get; } = config;

    public VirtualLanTransport Transport { get; } = transport;

    public LanEventQueue Events { get; } = new();

    public Dictionary<int, VirtualConnection> Connections { get; } = new();

    public LanBroadcastCredentials? Credentials { get; set; }

    public double TimeoutSeconds => Config.DisconnectTimeoutMs / 1000.0;

    /// <summary>
    /// Removes the connection from the table, so its id is no longer found, and queues the
    /// Disconnect event. With front set, that event is read before those already waiting.
    /// </summary>
    public void Close(VirtualConnection connection, LanError error, bool front = false)
    {
        connection.State = VirtualConnectionState.Closed;
        Connections.Remove(connection.Id);
        var item = new LanQueuedEvent { Type = LanEventType.Disconnect, ConnectionId = connection.Id, Error = error };
        if (front) Events.EnqueueFront(item);
        else Events.Enqueue(item);
    }
}
