using Engine;

namespace Velquar.Tests.Services;

/// <summary>Notes, in its creation callback, whether <see cref="DefaultTestService"/> was ready by then.</summary>
internal sealed class ReadinessProbe : Behaviour
{
    public bool? SawServiceReady { get; private set; }

    protected override void Awake() => SawServiceReady = DefaultTestService.I?.IsReady;
}
