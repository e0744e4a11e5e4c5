namespace VORN;

/// <summary>
/// Byte arrays for the data the plug-in hands over, by exact length, so that a steady stream of notifications
/// reuses the same few arrays: the plug-in's thread takes one, the main thread gives it back once the event that
/// carried it has been raised. Any thread.
/// </summary>
internal sealed class DataBufferPool
{
    // Enough for the packets of a few slow frames; past that an array is left to the collector.
    private const int MaxKeptPerLength = 16;

    private readonly object _lock = new();
    private readonly Dictionary<int, Stack<byte[]>> _free = [];

    /// <summary>An array of exactly <paramref name="length"/> bytes, whose contents are whatever it held last.</summary>
    public byte[] Rent(int length)
    {
        lock (_lock)
        {
            if (_free.TryGetValue(length, out Stack<byte[]>? free) && free.TryPop(out byte[]? bytes)) return bytes;
        }
        return length == 0 ? [] : new byte[length];
    }

    /// <summary>Takes an array back; nothing may read or write it afterwards.</summary>
    public void Return(byte[] bytes)
    {
        lock (_lock)
        {
            if (!_free.TryGetValue(bytes.Length, out Stack<byte[]>? free))
            {
                free = new Stack<byte[]>(MaxKeptPerLength);
                _free.Add(bytes.Length, free);
            }
            if (free.Count < MaxKeptPerLength) free.Push(bytes);
        }
    }
}
