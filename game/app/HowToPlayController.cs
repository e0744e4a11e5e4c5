using System.Collections;
using Engine;
using Engine.UI;
using Engine.Video;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The play guide screen: one page per topic, each with a short video, moved through with next and back; the
/// video of the page in front plays, stops at its end, pauses and resumes; each move is recorded for analytics.
/// </summary>
public partial class HowToPlayController : Behaviour
{
    public const string PageInfoPath = "HowToPlayPages";
    public const string VideoFolder = "Videos/HowToPlay/";

    public GameObject? ButtonCheckUpdate;
    public Prefab? StepTemplate;
    public Sprite? StartStep, MiddleStep;
    public Color UnfilledStep = new(0.5f, 0.5f, 0.5f, 1f);
    public Color FilledStep = Color.White;
    public Transform? GroupSteps;

    /// <summary>Where the front page's content is shown.</summary>
    public Transform? PageHolder;

    public Animator? _animator;
    public VideoPlayer? videoPlayer;
    public RawImage? displayRImg;
    public Animator? VideoRenderFader;
    public Action Evt_OnFinished = delegate { };

    public int StepIndex;
    public HowToPlayPages? _pages;
    public bool isBuilt;
    public Image[] _steps = [];
    public playProgress _progress = playProgress.pause;
    public bool _finishLoading;
    private Coroutine? _startNewVideo;

    /// <summary>The page in front.</summary>
    public int FrontIndex { get; private set; }

    protected override void OnEnable()
    {
        _finishLoading = false;
        StepIndex = 0;
        FrontIndex = 0;
        ButtonCheckUpdate?.SetActive(Config.IsReturningUser);
        if (LoaderService.I is { } loader) loader.LoadFromResources<HowToPlayPages>(PageInfoPath, OnPagesLoaded);
        else OnPagesLoaded(Resources.Load<HowToPlayPages>(PageInfoPath));
    }

    protected override void OnDisable()
    {
        FrontIndex = 0;
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.TargetTexture = null;
        }
        if (displayRImg is not null) displayRImg.Texture = null;
        _startNewVideo = null;
        LoaderService.I?.Cleanup();
    }

    private void OnPagesLoaded(HowToPlayPages? pages)
    {
        _finishLoading = false;
        if (pages is null)
        {
            Debug.LogError("The play guide's page list HowToPlayPages is missing.");
            return;
        }
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            LoaderService.I?.Cleanup();
            return;
        }
        _pages = pages;
        if (!isBuilt)
        {
            isBuilt = true;
            _steps = new Image[pages.NumPages];
            for (int i = 0; i < pages.NumPages; i++)
            {
                var step = StepTemplate?.Instantiate(GroupSteps).GetComponentInChildren<Image>()
                    ?? GameObject.Create<RectTransform>("Step", GroupSteps).AddComponent<Image>();
                step.Sprite = i == 0 ? StartStep : MiddleStep;
                step.Color = UnfilledStep;
                _steps[i] = step;
            }
        }
        for (int i = 1; i < _steps.Length; i++) _steps[i].Color = UnfilledStep;
        _finishLoading = true;
        ShowFront();
    }

    /// <summary>Starts the video of page <paramref name="id"/>, and follows that page's end from now on.</summary>
    public void EvokeView(int id)
    {
        if (_pages is null || (uint)id >= (uint)_pages.NumPages) return;
        StepIndex = id;
        if (_startNewVideo is not null) StopCoroutine(_startNewVideo);
        _startNewVideo = StartCoroutine(StartNewVideo(id));
    }

    private IEnumerator StartNewVideo(int id)
    {
        _finishLoading = false;
        if (videoPlayer is not null)
        {
            videoPlayer.Pause();
            if (displayRImg is not null) displayRImg.Enabled = false;
            yield return null;
        }
        string key = _pages!.PageData[id].VideoClipKey ?? "";
        string name = LocalizationService.I is { } l ? l.Get(key) : key;
        var clip = Resources.Load<VideoClip>(VideoFolder + name);
        if (clip is null) Debug.LogError("The play guide's video " + VideoFolder + name + " is missing.");
        if (videoPlayer is not null)
        {
            // A new clip gets a texture of its own; the previous one is let go.
            videoPlayer.TargetTexture = null;
            videoPlayer.Clip = clip;
            videoPlayer.Prepare();
            if (displayRImg is not null) displayRImg.Texture = videoPlayer.TargetTexture;
        }
        yield return null;
        if (videoPlayer is not null)
        {
            videoPlayer.Time = 0;
            while (videoPlayer.Time != 0) yield return null;
        }
        StartPlay();
        if (displayRImg is not null) displayRImg.Enabled = true;
        if (TreasureAnalyticsService.I is { } analytics && clip is not null) analytics.video_name = clip.Name;
        _finishLoading = true;
        VideoRenderFader?.SetBool("IsVisible", true);
        _startNewVideo = null;
    }

    protected override void Update()
    {
        if (!_finishLoading || videoPlayer?.Clip is null) return;
        if (FrontIndex == StepIndex && _progress == playProgress.play && videoPlayer.Time >= videoPlayer.Length) StopPlay();
    }

    public void StartPlay()
    {
        videoPlayer?.Play();
        _progress = playProgress.play;
    }

    public void PausePlay()
    {
        videoPlayer?.Pause();
        _progress = playProgress.pause;
    }

    public void StopPlay()
    {
        if (TreasureAnalyticsService.I is { } analytics && videoPlayer is not null) analytics.timeWatched = videoPlayer.Time;
        videoPlayer?.Pause();
        _progress = playProgress.pause;
    }

    public void BtnEvent_Next()
    {
        if (_pages is null) return;
        var analytics = TreasureAnalyticsService.I;
        double length = videoPlayer?.Length ?? 0;
        double time = videoPlayer?.Time ?? 0;
        if (time < length && _progress != playProgress.pause)
        {
            _progress = playProgress.finish;
            if (analytics is not null) analytics.timeWatched = time;
        }
        if (analytics is not null)
        {
            bool skipped = analytics.timeWatched < length || _progress == playProgress.finish;
            analytics.video_status = skipped ? "Skipped" : "Complete";
            analytics.timeWatched = Math.Round(analytics.timeWatched, 2, MidpointRounding.ToEven);
            Send(analytics);
        }
        if (FrontIndex == _pages.NumPages - 1) SafeEvents.Invoke(Evt_OnFinished);
        _animator?.Rebind();
        MoveTo((FrontIndex + 1) % Math.Max(1, _pages.NumPages));
    }

    public void BtnEvent_Back()
    {
        if (_pages is null) return;
        _animator?.Rebind();
        MoveTo(Math.Max(0, FrontIndex - 1));
        if (TreasureAnalyticsService.I is { } analytics)
        {
            analytics.timeWatched = 0;
            analytics.video_status = "Incomplete";
            Send(analytics);
        }
    }

    public void BtnEvent_TogglePlay()
    {
        if (_progress == playProgress.pause) StartPlay();
        else PausePlay();
    }

    public void SkipVideo()
    {
        StopPlay();
        VideoRenderFader?.SetBool("IsVisible", false);
    }

    private static void Send(TreasureAnalyticsService analytics)
    {
        if (Config.IsReturningUser) analytics.EVT_TD_VideoComplete();
        else analytics.EVT_TD_OnboardingStep(true);
    }

    private void MoveTo(int page)
    {
        FrontIndex = page;
        ShowFront();
    }

    /// <summary>Puts the front page's content in the holder, lights its indicator, and starts its video.</summary>
    private void ShowFront()
    {
        if (_pages is null) return;
        for (int i = 0; i < _steps.Length; i++) _steps[i].Color = i == FrontIndex ? FilledStep : UnfilledStep;
        if (PageHolder is not null)
        {
            for (int i = PageHolder.ChildCount - 1; i >= 0; i--) Destroy(PageHolder.GetChild(i).GameObject);
            var data = _pages.PageData[FrontIndex];
            if (data.PagePrefab is { } template)
            {
                data.Instance = template.Instantiate(PageHolder);
                data.Instance.Name = "group-content";
            }
        }
        EvokeView(FrontIndex);
    }
}
