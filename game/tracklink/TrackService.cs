namespace Kovarin.Service;

/// <summary>The application's model of the two-lane track.</summary>
public partial class TrackService : Service<TrackService>
{
    /// <summary>Nothing to do here; the set-up runs in the start callback.</summary>
    protected override void InitService()
    {
    }
}
