namespace Engine;

/// <summary>Waits until this many seconds of scaled game time have passed (at least one frame).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
