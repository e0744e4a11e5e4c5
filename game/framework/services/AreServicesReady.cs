namespace Kovarin.Service;

/// <summary>
/// Keeps the animator bool "AreServicesReady" true while every service active under the animator's object at
/// the state's entry reports ready.
/// </summary>
public class AreServicesReady : ConditionalCommand
{
    private List<BaseService>? _services;

    protected override void Setup() => _services = new List<BaseService>(Root?.GetComponentsInChildren<BaseService>() ?? []);

    protected override bool CheckCondition()
    {
        if (_services is null) return true;
        foreach (var service in _services)
        {
            // A listed service that has been destroyed since (a duplicate, say) would otherwise hold the gate shut.
            if (service.IsDestroyed) continue;
            if (!service.IsReady) return false;
        }
        return true;
    }

    protected override void Cleanup() => _services = null;
}
