namespace Engine;

/// <summary>Waits until the end of the current frame, after every update and the rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
