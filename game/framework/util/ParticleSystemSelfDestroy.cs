using Engine;

namespace Kovarin.Utils;

/// <summary>Removes a one-shot effect once its particle system has finished and its last particles have died.</summary>
public class ParticleSystemSelfDestroy : Behaviour
{
    protected override void Awake()
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null) return;
        Destroy(GameObject, system.Duration + system.StartLifetime.Evaluate(0f));
    }
}
