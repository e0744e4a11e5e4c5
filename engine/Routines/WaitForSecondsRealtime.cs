namespace Engine;

/// <summary>Waits until this many seconds of unscaled time have passed (at least one frame).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
