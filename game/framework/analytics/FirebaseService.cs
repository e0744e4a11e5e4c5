namespace Kovarin.Service;

/// <summary>Analytics service shaped for another vendor; it sends nothing.</summary>
public sealed class FirebaseService : AnalyticsService<FirebaseService>
{
    public bool ForceUserToUpdate;

    protected override void OnUserIdInitialized()
    {
    }
}
