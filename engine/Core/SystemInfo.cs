namespace Engine;

/// <summary>
/// Facts about the machine: the memory the game may use (the machine's, or a container's limit) and the processor
/// count. A test may stand in a smaller device with <see cref="UseDevice"/>; a new host forgets it.
/// </summary>
public static class SystemInfo
{
    private static int? _memory;
    private static int? _processors;

    /// <summary>Memory in MB.</summary>
    public static int SystemMemorySize => _memory ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static int ProcessorCount => _processors ?? Environment.ProcessorCount;

    /// <summary>Reports <paramref name="memoryMb"/> and <paramref name="processorCount"/> instead of the machine's.</summary>
    public static void UseDevice(int memoryMb, int processorCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(memoryMb);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(processorCount);
        _memory = memoryMb;
        _processors = processorCount;
    }

    internal static void Reset()
    {
        _memory = null;
        _processors = null;
    }
}
