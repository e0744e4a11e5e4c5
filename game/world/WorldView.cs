using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The root of the virtual track world drawn over the camera image: shown only while the track is tracked and
/// the app allows it, with its intro the first time it shows, a toast when tracking is lost during a race, and
/// the lightning trails around the track and the loops.
/// </summary>
public class WorldView : Behaviour
{
    /// <summary>Waits between the four streaks of a race-end burst and of a loop burst (the last entry is not used).</summary>
    public static readonly float[] InitializationTrailTimes = [0.5f, 0.25f, 0.12f, 12f];
    public static readonly float[] LoopTrailTimes = [0.5f, 0.25f, 0.12f, 0.12f];

    /// <summary>Seconds from the world's first showing to its intro, and from the intro to the fences.</summary>
    public const float RevealDelay = 2f;
    public const float FenceDelay = 2f;

    /// <summary>Seconds between the end of a repeating burst and the next one.</summary>
    public const float RepeatDelay = 2.5f;

    /// <summary>A streak stays this long after its run before it goes.</summary>
    public const float StreakLinger = 1f;

    public const string IntroSignal = "DoIntro";

    public TrackCurveView? TrackCurve;
    public TrackCurveView? OrangeLoopCurve;
    public TrackCurveView? BlueLoopCurve;
    public RaceController? RaceController;
    public Animator? EnvironmentAnimationController;

    /// <summary>The object that carries the <see cref="FenceController"/>.</summary>
    public GameObject? ElectricFences;

    public Color Orange;
    public Color Blue;

    /// <summary>Read by nothing.</summary>
    public Color TrackColor;

    public Transform? TrailEffectsParent;

    /// <summary>One streak; carries a <see cref="TrailView"/>.</summary>
    public Prefab? LightningEffect;

    /// <summary>Read by nothing: each path has its own speed.</summary>
    public float Speed;

    public bool IsVisibleWhenTracking;

    private bool _stopTrails = true;
    private bool _isTracking;
    private bool _wasVisible;
    private bool _environmentEnabled;

    /// <summary>Whether the world is shown now.</summary>
    public bool IsVisible => _wasVisible;

    protected override void Start()
    {
        UpdateVisibility(false);
        if (TrackerService.I is { } tracker) tracker.OnTrackingUpdate += OnTrackingUpdate;
    }

    protected override void OnDestroy()
    {
        if (TrackerService.I is { } tracker) tracker.OnTrackingUpdate -= OnTrackingUpdate;
    }

    protected override void LateUpdate()
    {
        bool visible = _isTracking && IsVisibleWhenTracking;
        if (visible && !_environmentEnabled)
        {
            RunSequence(new WaitFor(RevealDelay), RevealEnvironment);
            _environmentEnabled = true;
        }
        if (visible != _wasVisible)
        {
            UpdateVisibility(visible);
            _wasVisible = visible;
        }
    }

    /// <summary>The tracker's signal: remembers it, and warns with a lasting toast when tracking goes during a race.</summary>
    public void OnTrackingUpdate(bool isTracking)
    {
        _isTracking = isTracking;
        if (PopupService.I is not { } popups) return;
        if (isTracking || RaceController is not { IsRacing: true }) popups.CloseToast(PopupType.BottomToast);
        else popups.ShowToast(PopupType.BottomToast, PopupContentType.LostTracking, true, "");
    }

    /// <summary>Ends the repetition of a race-end burst; the burst under way finishes.</summary>
    public void StopTrails() => _stopTrails = true;

    /// <summary>Four streaks around the track in <paramref name="color"/>, repeated until stopped when <paramref name="keepPlaying"/>.</summary>
    public void PlayInitializationTrail(Color color, bool keepPlaying)
    {
        _stopTrails = !keepPlaying;
        if (TrackCurve is { } curve) SpawnTimeSpacedTrails(LightningEffect, curve, color, InitializationTrailTimes);
    }

    /// <summary>Four streaks around one lane's loop in that lane's colour; ends any repetition.</summary>
    public void PlayLoopTrail(bool isOrangePlayer)
    {
        _stopTrails = true;
        TrackCurveView? curve = isOrangePlayer ? OrangeLoopCurve : BlueLoopCurve;
        if (curve is not null) SpawnTimeSpacedTrails(LightningEffect, curve, isOrangePlayer ? Orange : Blue, LoopTrailTimes);
    }

    /// <summary>Switches every renderer, then every collider, then every canvas of the world on or off; the objects stay active.</summary>
    public void UpdateVisibility(bool isVisible)
    {
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = isVisible;
        foreach (Collider collider in GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = isVisible;
        foreach (Canvas canvas in GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.Enabled = isVisible;
    }

    /// <summary>The intro, then the fences two seconds later.</summary>
    public void RevealEnvironment()
    {
        EnvironmentAnimationController?.SetSignal(IntroSignal);
        RunSequence(new WaitFor(FenceDelay), () =>
        {
            if (ElectricFences?.GetComponent<FenceController>()?.FenceMat is { } fence)
            {
                Color c = fence.GetColor(FenceController.ColorName);
                fence.SetColor(FenceController.ColorName, new Color(c.r, c.g, c.b, 1f));
            }
        });
    }

    /// <summary>A streak, a wait, a streak ... for each entry but the last; then, unless stopped, the same burst again later.</summary>
    public void SpawnTimeSpacedTrails(Prefab? template, TrackCurveView curve, Color color, float[] times)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(times);
        var steps = new List<Action?>();
        for (int i = 0; i <= 2 * times.Length - 2; i++)
        {
            if (i % 2 == 0) steps.Add(() => PlayTrail(template, curve, color));
            else steps.Add(new WaitFor(times[(i - 1) / 2]));
        }
        if (!_stopTrails)
        {
            steps.Add(new WaitFor(RepeatDelay));
            steps.Add(() =>
            {
                if (!_stopTrails) SpawnTimeSpacedTrails(template, curve, color, times);
            });
        }
        RunSequence(steps.ToArray());
    }

    /// <summary>One streak of the template under the trails' parent, run around the path.</summary>
    public void PlayTrail(Prefab? template, TrackCurveView curve, Color color)
    {
        if (template is null || !this.Alive()) return;
        GameObject instance = template.Instantiate(TrailEffectsParent.Alive() ? TrailEffectsParent : Transform);
        if (instance.GetComponent<TrailView>() is not { } trail)
        {
            Debug.LogError("WorldView: the streak template " + template.Name + " has no TrailView");
            Destroy(instance);
            return;
        }
        trail.SetColor(color);
        StartCoroutine(Co_RunAroundTheCurve(trail, curve));
    }

    public static IEnumerator Co_RunAroundTheCurve(TrailView follower, TrackCurveView curveView)
    {
        ArgumentNullException.ThrowIfNull(follower);
        ArgumentNullException.ThrowIfNull(curveView);
        float t = 0f;
        do
        {
            if (curveView.Curve is not { } curve || !follower.Alive()) break;
            float length = curve.Length;
            t += curveView.Speed / length * Time.DeltaTime;
            float pos = Mathf.Clamp(curveView.EasingCurve.Evaluate(t), 0f, 1f) * length * 0.99f;
            follower.SetCurvePos(pos, curve);
            follower.SetCurveTime(t);
            yield return null;
        }
        while (t < 1f);
        yield return new WaitForSeconds(StreakLinger);
        if (follower.Alive()) Destroy(follower.GameObject);
    }

    // On the coroutine service, as the design has it; on this object when the scene has none.
    private void RunSequence(params Action?[] steps)
    {
        if (CoroutineService.I is { } routines) routines.RunActionSequence(steps);
        else StartCoroutine(CoroutineService.Co_RunActionSequence(steps));
    }
}
