/*
 * Keeps events in a ring: _head indexes the oldest entry and _count says how many follow it,
 * wrapping at the array's end. The enqueue methods for data and broadcasts copy the caller's bytes
 * into rented arrays. Receive takes out one event and gives its array back, except that a
 * broadcast's array stays held in _lastPayload until another broadcast is received or Clear runs.
 * The two GetBroadcast methods read that held state, so they follow a Receive that returned
 * Broadcast. There is no locking, so calls must not overlap.
 */
using System.Buffers;

namespace Platform.Net;

/// <summary>
/// The FIFO of one host's events, plus the last broadcast read from it. Message bytes are rented from the
/// shared pool and returned when read or dropped, so a steady stream of messages allocates nothing.
/// </summary>
internal sealed class LanEventQueue
{
    private LanQueuedEvent[] _items = new LanQueuedEvent[16];
    private int _head;
    private int _count;
    private byte[]? _lastPayload;
    private int _lastPayloadSize;
    private string? _lastSender;
    private int _lastSenderPort;

    public int Count => _count;

    public void Enqueue(in LanQueuedEvent item)
    {
        if (_count == _items.Length) Grow();
        _items[(_head + _count) % _items.Length] = item;
        _count++;
    }

    /// <summary>
    /// Puts the event ahead of everything waiting, so the next Receive returns it. Adding the
    /// length before the modulo keeps the index from going negative: with _head 0 and 16 slots, the
    /// event lands in slot 15.
    /// </summary>
    public void EnqueueFront(in LanQueuedEvent item)
    {
        if (_count == _items.Length) Grow();
        _head = (_head - 1 + _items.Length) % _items.Length;
        _items[_head] = item;
        _count++;
    }

    public void EnqueueData(int connectionId, ReadOnlySpan<byte> bytes)
    {
        // The pool may hand out a longer array than asked for, so the true length travels in Size.
        byte[] data = ArrayPool<byte>.Shared.Rent(Math.Max(bytes.Length, 1));
        bytes.CopyTo(data);
        Enqueue(new LanQueuedEvent { Type = LanEventType.Data, ConnectionId = connectionId, Data = data, Size = bytes.Length });
    }

    public void EnqueueBroadcast(string senderAddress, int senderPort, ReadOnlySpan<byte> payload)
    {
        byte[] data = ArrayPool<byte>.Shared.Rent(Math.Max(payload.Length, 1));
        payload.CopyTo(data);
        Enqueue(new LanQueuedEvent
        {
            Type = LanEventType.Broadcast, Data = data, Size = payload.Length, SenderAddress = senderAddress, SenderPort = senderPort,
        });
    }

    public LanEventType Receive(out int connectionId, out int channelId, byte[] buffer, int bufferSize, out int receivedSize, out LanError error)
    {
        connectionId = 0;
        channelId = LanHostConfig.ChannelId;
        receivedSize = 0;
        error = LanError.Ok;
        if (_count == 0) return LanEventType.Nothing;

        LanQueuedEvent item = _items[_head];
        _items[_head] = default;
        _head = (_head + 1) % _items.Length;
        _count--;

        connectionId = item.ConnectionId;
        error = item.Error;
        switch (item.Type)
        {
            case LanEventType.Data:
                receivedSize = item.Size;
                // The event has already left the queue, so a message that does not fit is lost,
                // though receivedSize still gives its full length. A null buffer counts as length
                // 0.
                if (item.Size > Math.Min(bufferSize, buffer?.Length ?? 0)) error = LanError.MessageTooLong;
                else item.Data.AsSpan(0, item.Size).CopyTo(buffer);
                Return(item.Data);
                break;
            case LanEventType.Broadcast:
                receivedSize = item.Size;
                Return(_lastPayload);
                _lastPayload = item.Data;
                _lastPayloadSize = item.Size;
                _lastSender = item.SenderAddress;
                _lastSenderPort = item.SenderPort;
                break;
        }
        return item.Type;
    }

    public string GetBroadcastSender(out int port, out LanError error)
    {
        port = _lastSenderPort;
        error = _lastSender is null ? LanError.WrongOperation : LanError.Ok;
        return _lastSender ?? string.Empty;
    }

    public void GetBroadcastPayload(byte[] buffer, int bufferSize, out int receivedSize, out LanError error)
    {
        receivedSize = 0;
        if (_lastPayload is null)
        {
            error = LanError.WrongOperation;
            return;
        }
        // Unlike in Receive, the payload stays held when the buffer is too small, so the caller
        // can try again with a larger one.
        if (_lastPayloadSize > Math.Min(bufferSize, buffer?.Length ?? 0))
        {
            error = LanError.MessageTooLong;
            return;
        }
        _lastPayload.AsSpan(0, _lastPayloadSize).CopyTo(buffer);
        receivedSize = _lastPayloadSize;
        error = LanError.Ok;
    }

    /// <summary>Drops every queued event and the last broadcast, giving their buffers back.</summary>
    public void Clear()
    {
        while (_count > 0)
        {
            Return(_items[_head].Data);
            _items[_head] = default;
            _head = (_head + 1) % _items.Length;
            _count--;
        }
        _head = 0;
        Return(_lastPayload);
        _lastPayload = null;
        _lastSender = null;
    }

    private void Grow()
    {
        var items = new LanQueuedEvent[_items.Length * 2];
        // Copies in queue order, so the oldest event lands at index 0: with 16 slots and _head 14,
        // slots 14, 15, 0 become 0, 1, 2.
        for (int i = 0; i < _count; i++) items[i] = _items[(_head + i) % _items.Length];
        _items = items;
        _head = 0;
    }

    private static void Return(byte[]? data)
    {
        if (data is not null) ArrayPool<byte>.Shared.Return(data);
    }
}
