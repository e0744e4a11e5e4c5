namespace Engine;

/// <summary>A value that stands for a wait when a routine yields it (game-side wait records).</summary>
public interface IYieldSource
{
    YieldInstruction ToYieldInstruction();
}
