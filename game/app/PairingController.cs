using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>
/// The track-pairing panel while the phone looks for the track over Bluetooth: a bar tied to the scan, and two
/// tabs of help (connection steps, troubleshooting). The first fill cycle that ends without a connection slides
/// to troubleshooting, once per visit, unless the player chose a tab before.
/// </summary>
public sealed class PairingController : Behaviour
{
    public const float FillDuration = 10f;

    /// <summary>Above this fill the cycle starts again.</summary>
    public const float RestartFill = 0.98f;

    /// <summary>The x of <see cref="InfoContent"/> that shows the troubleshooting text.</summary>
    public const float TroubleshootingPos = -1500f;

    /// <summary>The bar; its width from the left edge of its parent is the progress.</summary>
    public RectTransform? ProgressBar;

    public SpringFloat ProgressSpring = new();

    public SpringFloat InfoSwipeSpring = new();

    /// <summary>Holds both help panels side by side; its x selects the one shown.</summary>
    public RectTransform? InfoContent;

    public KovarinButton? ConnectionSteps;

    public KovarinButton? Troubleshooting;

    /// <summary>Target x of <see cref="InfoContent"/>: 0 the connection steps, -1500 troubleshooting.</summary>
    public float InfoPanelPos;

    private float _timeStartedSearch;
    private bool _wasBluetoothScanning;
    private bool _allowAutoswitch = true;

    /// <summary>The track's link is up.</summary>
    public bool IsConnected { get; set; }

    /// <summary>Whether the Bluetooth scan runs; the connection service's by default.</summary>
    public Func<bool> IsScanning = static () => VORNService.I?.IsScanning ?? false;

    /// <summary>The bar's progress, 0 to 1.</summary>
    public float Progress => ProgressBar.Alive() ? ProgressBar.AnchorMax.x : 0f;

    protected override void OnEnable() => DoConnectionSteps();

    protected override void OnDisable()
    {
        if (ConnectionSteps.Alive()) ConnectionSteps.Toggled = true;
        if (Troubleshooting.Alive()) Troubleshooting.Toggled = false;
        InfoPanelPos = 0f;
        SetProgress(0f);
        _wasBluetoothScanning = false;
        _allowAutoswitch = true;
        ProgressSpring.Clear();
        InfoSwipeSpring.Clear();
        if (InfoContent.Alive()) InfoContent.AnchoredPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        bool scanning = IsScanning();
        if (scanning && !_wasBluetoothScanning)
        {
            _timeStartedSearch = now;
            _wasBluetoothScanning = true;
        }
        float fill = Mathf.Clamp01((now - _timeStartedSearch) / FillDuration);
        float target = IsConnected ? SearchingController.ConnectedTarget : scanning ? fill : 0f;
        if (target > RestartFill && !IsConnected)
        {
            _timeStartedSearch = now;
            if (_allowAutoswitch) DoTroubleshooting();
            target = 0f;
        }
        SetProgress(Mathf.Clamp01(ProgressSpring.MoveTowards(Progress, target)));
        if (InfoContent.Alive())
        {
            InfoContent.AnchoredPosition = new Vector2(InfoSwipeSpring.MoveTowards(InfoContent.AnchoredPosition.x, InfoPanelPos), 0f);
        }
    }

    public void BtnEvent_DoConnectionSteps() => DoConnectionSteps();

    public void BtnEvent_DoTroubleshooting() => DoTroubleshooting();

    public void DoConnectionSteps()
    {
        InfoPanelPos = 0f;
        SetTab(ConnectionSteps, selected: true);
        SetTab(Troubleshooting, selected: false);
    }

    public void DoTroubleshooting()
    {
        InfoPanelPos = TroubleshootingPos;
        SetTab(ConnectionSteps, selected: false);
        SetTab(Troubleshooting, selected: true);
        _allowAutoswitch = false;
    }

    // The selected tab is the one that cannot be pressed.
    private static void SetTab(KovarinButton? tab, bool selected)
    {
        if (!tab.Alive()) return;
        tab.Toggled = selected;
        tab.Disabled = selected;
    }

    private void SetProgress(float progress)
    {
        if (ProgressBar.Alive()) ProgressBar.AnchorMax = new Vector2(progress, ProgressBar.AnchorMax.y);
    }
}
