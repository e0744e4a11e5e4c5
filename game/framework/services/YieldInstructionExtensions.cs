using Engine;

namespace Kovarin.Service;

public static class YieldInstructionExtensions
{
    /// <summary>A step that, each time it runs, puts this same wait into the pending-wait slot.</summary>
    public static Action ToAction(this YieldInstruction wait)
    {
        ArgumentNullException.ThrowIfNull(wait);
        return () => CoroutineService.SetYieldInstruction(wait);
    }
}
