namespace Engine;

/// <summary>Base of everything a routine can wait on. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
}
