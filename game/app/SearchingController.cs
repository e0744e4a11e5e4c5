using Engine;
using Engine.UI;
using Kovarin.Native;
using Kovarin.Service;
using Kovarin.Utils;
using Platform.Java;

namespace Kovarin;

/// <summary>
/// The search screen while the LAN link looks for the other phone: the network's name, and a bar that fills over
/// ten seconds and starts again until the link connects, then fills completely.
/// </summary>
public sealed class SearchingController : Behaviour
{
    public const float FillDuration = 10f;

    /// <summary>Above this fill the cycle starts again.</summary>
    public const float RestartFill = 0.98f;

    /// <summary>The target that fills the bar fast and keeps it full.</summary>
    public const float ConnectedTarget = 1.5f;

    /// <summary>The single live controller.</summary>
    public static SearchingController? instance;

    /// <summary>Shows the network's name, or that there is none.</summary>
    public Text? NetworkName;

    /// <summary>The bar; its width from the left edge of its parent is the progress.</summary>
    public RectTransform? ProgressBar;

    public SpringFloat ProgressSpring = new();

    private string? _wifiName;
    private float _timeStartedSearch;
    private bool _warnedNoName;

    /// <summary>The LAN link is up.</summary>
    public bool IsConnected { get; set; }

    /// <summary>The bar's progress, 0 to 1.</summary>
    public float Progress => ProgressBar.Alive() ? ProgressBar.AnchorMax.x : 0f;

    protected override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Debug.LogWarning("More than one instance of SearchingController found!");
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnDisable()
    {
        SetProgress(0f);
        _wifiName = null;
        _timeStartedSearch = 0f;
        ProgressSpring.Clear();
    }

    /// <summary>Forgets the network's name, so that the next name read starts a fresh cycle.</summary>
    public void ClearWifiName() => _wifiName = null;

    protected override void Update()
    {
        if (NetworkStatus.InternetReachability != NetworkReachability.ReachableViaLocalAreaNetwork) return;
        float now = Time.TimeSinceStart;
        string? name = ReadWifiName();
        if (NetworkName.Alive())
        {
            NetworkName.Content = string.IsNullOrEmpty(name)
                ? LocalizationService.I?.Get("player-connect-no-connection") ?? string.Empty
                : name;
        }
        if (!string.IsNullOrEmpty(name) && string.IsNullOrEmpty(_wifiName)) _timeStartedSearch = now;
        _wifiName = name;
        float fill = Mathf.Clamp01((now - _timeStartedSearch) / FillDuration);
        float target;
        if (IsConnected)
        {
            target = ConnectedTarget;
        }
        else if (string.IsNullOrEmpty(_wifiName))
        {
            target = 0f;
        }
        else if (fill > RestartFill)
        {
            _timeStartedSearch = now;
            target = 0f;
        }
        else
        {
            target = fill;
        }
        SetProgress(Mathf.Clamp01(ProgressSpring.MoveTowards(Progress, target)));
    }

    private string? ReadWifiName()
    {
        try
        {
            return NativeShare.GetWifiName();
        }
        catch (AndroidJavaException e)
        {
            // Without the plug-in the phone cannot tell its network: the screen says there is none.
            if (!_warnedNoName) Debug.LogWarning("SearchingController: the network's name is unavailable (" + e.Message + ")");
            _warnedNoName = true;
            return null;
        }
    }

    private void SetProgress(float progress)
    {
        if (ProgressBar.Alive()) ProgressBar.AnchorMax = new Vector2(progress, ProgressBar.AnchorMax.y);
    }
}
