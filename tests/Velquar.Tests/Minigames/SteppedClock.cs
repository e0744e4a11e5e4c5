namespace Velquar.Tests.Minigames;

/// <summary>A clock that moves only when the test says, in milliseconds.</summary>
internal sealed class SteppedClock : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => 1_000_000;

    public override long GetTimestamp() => _ticks;

    public void Advance(double milliseconds) => _ticks += (long)(milliseconds * 1000);
}
