using Kovarin.Service;

namespace Velquar.Tests.Services;

/// <summary>A condition command whose condition and life cycle a test controls and watches.</summary>
public sealed class CommandsProbeCondition : ConditionalCommand
{
    public Func<bool> Condition { get; set; } = () => false;

    public List<string> Log { get; set; } = new();

    protected override void Setup() => Log.Add("Setup " + Root?.Name);

    protected override bool CheckCondition() => Condition();

    protected override void Cleanup() => Log.Add("Cleanup");
}
