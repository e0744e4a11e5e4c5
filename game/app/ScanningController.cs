using Engine;
using Engine.UI;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>
/// The scan screen's bar: it cycles over ten seconds while the camera looks for the track and fills once the track
/// is tracked. <see cref="IsConnected"/> is also the tracking state the defence minigame waits for.
/// </summary>
public sealed class ScanningController : Behaviour
{
    public const float FillDuration = 10f;

    /// <summary>Above this fill the cycle starts again.</summary>
    public const float RestartFill = 0.95f;

    /// <summary>The bar; its width from the left edge of its parent is the progress.</summary>
    public RectTransform? ProgressBar;

    public SpringFloat ProgressSpring = new();

    private float _timeStartedScan;

    /// <summary>True while the AR view tracks the track; kept while the screen is hidden.</summary>
    public bool IsConnected { get; set; }

    protected override void OnDisable()
    {
        _timeStartedScan = 0f;
        ProgressSpring.Clear();
        SetProgress(0f);
    }

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        float fill = Mathf.Clamp01((now - _timeStartedScan) / FillDuration);
        float target;
        if (IsConnected)
        {
            target = 1.5f;
        }
        else if (fill > RestartFill)
        {
            _timeStartedScan = now;
            target = 0f;
        }
        else
        {
            target = fill;
        }
        float current = ProgressBar.Alive() ? ProgressBar.AnchorMax.x : 0f;
        SetProgress(Mathf.Clamp01(ProgressSpring.MoveTowards(current, target)));
    }

    private void SetProgress(float progress)
    {
        if (ProgressBar.Alive()) ProgressBar.AnchorMax = new Vector2(progress, ProgressBar.AnchorMax.y);
    }
}
