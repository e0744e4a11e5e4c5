namespace Engine;

/// <summary>Waits until the condition is true; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !_condition();
}
