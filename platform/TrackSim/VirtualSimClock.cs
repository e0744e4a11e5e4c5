namespace Platform.TrackSim;

/// <summary>A clock that moves only when told to. Read from any thread; advanced by one.</summary>
public sealed class VirtualSimClock : ISimClock
{
    private long _bits;

    public double Now => BitConverter.Int64BitsToDouble(Volatile.Read(ref _bits));

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (not negative).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only goes forward");
        Volatile.Write(ref _bits, BitConverter.DoubleToInt64Bits(Now + seconds));
    }
}
