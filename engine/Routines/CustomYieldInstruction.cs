namespace Engine;

/// <summary>A wait that the scheduler tests once per frame, from the frame after the yield.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
