using Engine;

namespace Kovarin.Service;

/// <summary>
/// A wait of <see cref="WaitTime"/> seconds of game time, written as a step of an action sequence.
/// </summary>
public sealed record WaitFor : IYieldSource
{
    public WaitFor(float time) => WaitTime = time;

    public float WaitTime { get; }

    /// <summary>A step that, each time it runs, puts a new wait of <see cref="WaitTime"/> into the pending-wait slot.</summary>
    public static implicit operator Action(WaitFor wait)
    {
        ArgumentNullException.ThrowIfNull(wait);
        float seconds = wait.WaitTime;
        return () => CoroutineService.SetYieldInstruction(new WaitForSeconds(seconds));
    }

    /// <summary>Lets a routine yield a <see cref="WaitFor"/> directly.</summary>
    public YieldInstruction ToYieldInstruction() => new WaitForSeconds(WaitTime);

    public static implicit operator YieldInstruction(WaitFor wait)
    {
        ArgumentNullException.ThrowIfNull(wait);
        return new WaitForSeconds(wait.WaitTime);
    }
}
