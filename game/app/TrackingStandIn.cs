using Engine;

namespace Kovarin;

/// <summary>
/// Stands in for the AR tracking until the simulated camera exists: the camera's default view looks at the track,
/// so the track counts as tracked a short search after the tracker is switched on or restarted.
/// </summary>
public sealed class TrackingStandIn : Behaviour, IArTracking
{
    /// <summary>Seconds from switching on (or a restart) to the first detection.</summary>
    public float SearchSeconds = 1.5f;

    private bool _enabled;
    private bool _tracked;
    private float _searchLeft;

    public event Action<bool> OnTrackingUpdate = static _ => { };

    public bool TrackerEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _searchLeft = SearchSeconds;
            if (!value && _tracked) Report(false);
        }
    }

    public void ResetTracking()
    {
        _searchLeft = SearchSeconds;
        if (_tracked) Report(false);
    }

    protected override void Update()
    {
        if (!_enabled || _tracked) return;
        _searchLeft -= Time.DeltaTime;
        if (_searchLeft <= 0f) Report(true);
    }

    private void Report(bool tracked)
    {
        _tracked = tracked;
        SafeEvents.Invoke(OnTrackingUpdate, tracked);
    }
}
