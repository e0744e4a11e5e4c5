/*
 * Runs video chapters as a small state machine held in _progress. OnEnable loads the guide, and
 * OnGuideLoaded instantiates it, builds the indicators and starts playback; until that succeeds
 * _finishLoading keeps Update idle. Update then watches the player's time and moves from play to
 * finish at a chapter's end, while the button handlers change chapter or state and put it back to
 * play. Back differs from Next: it leaves a review request that Update carries out. OnDisable
 * destroys the view, so each showing loads the guide again.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The build guide screen: loads the guide object when shown, moves through its chapters with next and back,
/// pauses, resumes and replays a chapter, keeps one indicator per chapter, and records each move for analytics
/// (a new player's as onboarding steps, a returning player's as watched videos).
/// </summary>
public partial class HowToBuildController : Behaviour
{
    public const string GuideViewPath = "Prefabs/App/HowToBuildGuide";

    /// <summary>Time before a chapter's end from which it counts as reached.</summary>
    public const double EndMargin = 0.02;

    /// <summary>Time left from which leaving a chapter counts as skipping it.</summary>
    public const double SkipMargin = 0.1;

    public RawImage? Display;
    public Image? PauseButtonIcon;
    public Sprite? PauseIcon, PlayIcon, ReplayIcon;
    public Text? NextButtonText;
    public KovarinButton? PrevButton;
    public Action Evt_OnFinished = delegate { };
    public Animator? ControlsAnimator;
    public Prefab? StepTemplate;
    public Sprite? StartStep, MiddleStep;
    public Color FilledStep = Color.White, UnfilledStep = new(0.5f, 0.5f, 0.5f, 1f);
    public Transform? GroupSteps;

    public HowToBuildView? _guideView;
    /// <summary>
    /// Indicators by chapter index. They outlive a disable together with the children of
    /// GroupSteps, so a later showing recolours them instead of building new ones.
    /// </summary>
    public Image[] _steps = [];
    public int _previousStep;
    public bool _finishLoading;
    /// <summary>
    /// Armed while playback is before the chapter's end. After a finish or a step back it stays
    /// false until such a time is read, so a time still at the old end cannot finish the chapter
    /// again.
    /// </summary>
    public bool _canCheckFinish;
    /// <summary>
    /// A pause by the user leaves this at play; whether the video is moving is asked of the player
    /// itself.
    /// </summary>
    public playProgress _progress;
    public float _showControlsTime;

    protected override void OnEnable()
    {
        if (Display is not null) Display.Enabled = false;
        _finishLoading = false;
        // With a loader the result arrives through the callback; without one the prefab is loaded
        // and handed over within this call.
        if (LoaderService.I is { } loader) loader.LoadFromResources<Prefab>(GuideViewPath, OnGuideLoaded);
        else OnGuideLoaded(Resources.Load<Prefab>(GuideViewPath));
    }

    protected override void OnDisable()
    {
        if (_guideView.Alive())
        {
            Destroy(_guideView.GameObject);
            LoaderService.I?.Cleanup();
        }
        _guideView = null;
        if (Display is not null) Display.Enabled = false;
        _finishLoading = false;
        HideControls();
    }

    private void OnGuideLoaded(Prefab? template)
    {
        if (template is null)
        {
            Debug.LogError("The build guide's template HowToBuildGuide is missing at " + GuideViewPath);
            return;
        }
        // The screen may have been closed while the guide was loading. Instantiating now would
        // leave a view that OnDisable has already missed, so the load is cleaned up instead.
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            LoaderService.I?.Cleanup();
            return;
        }
        var view = template.Instantiate(Transform).GetComponentInChildren<HowToBuildView>(includeInactive: true);
        if (view is null)
        {
            Debug.LogError("The build guide's template has no guide view.");
            return;
        }
        _guideView = view;
        view.Init();
        if (Display is not null)
        {
            view.BindView(Display);
            Display.Enabled = true;
        }
        _progress = playProgress.play;
        // Indicators must exist, with _previousStep back at 0, before UpdateCurrentStep fills the
        // current one.
        MakeSteps(view.ClipCount);
        _finishLoading = true;
        _canCheckFinish = true;
        UpdateCurrentStep();
        SetPlaying(true);
        ShowControls();
    }

    private void MakeSteps(int count)
    {
        if (GroupSteps is null) return;
        if (GroupSteps.ChildCount > 0)
        {
            // The smaller of the two counts keeps the index inside the existing array if the clip
            // count differs from it.
            for (int i = 0; i < Math.Min(count, _steps.Length); i++) _steps[i].Color = UnfilledStep;
            _previousStep = 0;
            return;
        }
        _steps = new Image[count];
        for (int i = 0; i < count; i++)
        {
            // A missing template, or one without an Image, falls back to a bare Image so that
            // every chapter still gets an indicator.
            var step = StepTemplate?.Instantiate(GroupSteps).GetComponentInChildren<Image>()
                ?? GameObject.Create<RectTransform>("Step", GroupSteps).AddComponent<Image>();
            step.Sprite = i == 0 ? StartStep : MiddleStep;
            step.Color = UnfilledStep;
            _steps[i] = step;
        }
        _previousStep = 0;
    }

    private void UpdateCurrentStep()
    {
        if (_guideView is not { } view) return;
        int current = view.CurrentClipIdx;
        // Only a move back empties an indicator: from chapter 2 to 1, index 2 is cleared and 1
        // filled. Moving forward leaves the earlier ones filled as progress.
        if (current < _previousStep && _previousStep < _steps.Length) _steps[_previousStep].Color = UnfilledStep;
        if (current < _steps.Length) _steps[current].Color = FilledStep;
        _previousStep = current;
        if (PauseButtonIcon is not null) PauseButtonIcon.Sprite = PauseIcon;
        if (NextButtonText is not null)
        {
            // With five clips, index 4 gets the "done" text. Without a localization service the
            // key itself is shown.
            string key = current == view.ClipCount - 1 ? "ftue-track-build-done" : "ftue-track-build-next";
            NextButtonText.Content = LocalizationService.I is { } l ? l.Get(key) : key;
        }
        if (PrevButton is not null) PrevButton.Disabled = current == 0;
    }

    private void SetPlaying(bool playing)
    {
        if (_guideView?.VideoPlayer is not { } player) return;
        if (playing) player.Play();
        else player.Pause();
        if (PauseButtonIcon is not null) PauseButtonIcon.Sprite = playing ? PauseIcon : PlayIcon;
    }

    protected override void Update()
    {
        if (!_finishLoading || _guideView is not { } view || view.VideoPlayer is not { } player) return;
        switch (_progress)
        {
            case playProgress.play:
                if (TreasureAnalyticsService.I is { } analytics) analytics.timeWatched = Math.Round(player.Time, 2, MidpointRounding.ToEven);
                // For a chapter ending at 12.00 s this holds from 11.98 s, so the end is caught
                // even if the player stops just short of it.
                if (player.Time >= view.EndTime - EndMargin)
                {
                    if (_canCheckFinish)
                    {
                        _canCheckFinish = false;
                        _progress = playProgress.finish;
                    }
                }
                else
                {
                    _canCheckFinish = true;
                }
                break;
            case playProgress.finish:
                // Pausing makes this false on later frames, so the replay icon is set once, not
                // every frame.
                if (player.IsPlaying)
                {
                    player.Pause();
                    if (PauseButtonIcon is not null) PauseButtonIcon.Sprite = ReplayIcon;
                }
                break;
            case playProgress.review:
                view.PlayPreviousClip();
                UpdateCurrentStep();
                SetPlaying(true);
                _progress = playProgress.play;
                _canCheckFinish = false;
                // Recorded after the move, so the id is that of the chapter returned to, with
                // nothing watched yet.
                Record("Incomplete", watched: 0);
                break;
        }
    }

    /// <summary>Seconds left of the current chapter, to the hundredth.</summary>
    private double TimeLeft() => _guideView is { VideoPlayer: { } player } view
        ? Math.Round(view.EndTime - player.Time, 2, MidpointRounding.ToEven)
        : 0;

    private void Record(string status, double? watched = null)
    {
        if (TreasureAnalyticsService.I is not { } analytics || _guideView is not { } view) return;
        analytics.video_id = view.CurrentClipIdx;
        analytics.video_status = status;
        // When no time is passed, timeWatched keeps the position Update last stored during play.
        if (watched is { } time) analytics.timeWatched = time;
        if (Config.IsReturningUser) analytics.EVT_TD_VideoComplete();
        else analytics.EVT_TD_OnboardingStep(true);
    }

    public void BtnEvent_Next()
    {
        if (_guideView is not { } view) return;
        // Read before the clip changes. With 0.15 s left the status is "Skipped", with 0.05 s
        // "Complete"; without a player TimeLeft gives 0, hence "Complete".
        string status = TimeLeft() >= SkipMargin ? "Skipped" : "Complete";
        if (view.CurrentClipIdx >= view.ClipCount - 1)
        {
            SafeEvents.Invoke(Evt_OnFinished);
            Record(status);
            return;
        }
        // Recorded before the move, so the id is that of the chapter being left.
        Record(status);
        view.PlayNextClip();
        UpdateCurrentStep();
        SetPlaying(true);
        _progress = playProgress.play;
    }

    public void BtnEvent_Back()
    {
        if (_guideView is null) return;
        // Update makes the move on its next run, so repeated presses before then go back one
        // chapter, not several.
        _progress = playProgress.review;
    }

    public void BtnEvent_TogglePlay()
    {
        if (_guideView?.VideoPlayer is not { } player) return;
        // A finished chapter restarts from ResetChapter; otherwise the button flips between
        // playing and paused.
        if (_progress == playProgress.finish)
        {
            _guideView.ResetChapter();
            SetPlaying(true);
        }
        else
        {
            SetPlaying(!player.IsPlaying);
        }
        _progress = playProgress.play;
    }

    public void ShowControls()
    {
        ControlsAnimator?.SetBool("IsVisible", true);
        _showControlsTime = Time.TimeSinceStart;
    }

    public void HideControls() => ControlsAnimator?.SetBool("IsVisible", false);
}
