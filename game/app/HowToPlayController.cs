using System.Collections;
using Engine;
using Engine.UI;
using Engine.Video;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The play guide screen: a carousel of pages, one per topic, each with a short video, moved through with next and
/// back or by a swipe; the video of the page in front plays, stops at its end, pauses and resumes; each move is
/// recorded for analytics.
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

    public KovarinCarousel? Carousel;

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

    // The carousel's page position where the followed page came to rest, and whether the next page to come to the
    // front is one a button asked for (and so recorded already).
    private int _settledPage;
    private bool _buttonMove;

    /// <summary>The page in front (0 until the carousel is built).</summary>
    public int FrontIndex => Math.Max(0, Carousel?.GetFrontElementIndex() ?? 0);

    protected override void OnEnable()
    {
        _finishLoading = false;
        StepIndex = 0;
        _settledPage = 0;
        _buttonMove = false;
        ButtonCheckUpdate?.SetActive(Config.IsReturningUser);
        if (LoaderService.I is { } loader) loader.LoadFromResources<HowToPlayPages>(PageInfoPath, OnPagesLoaded);
        else OnPagesLoaded(Resources.Load<HowToPlayPages>(PageInfoPath));
    }

    protected override void OnDisable()
    {
        Carousel?.ResetToFirstPage();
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
            Carousel?.BuildCarousel(pages.PageData.Cast<KovarinCarousel_PageData>().ToList());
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
        EvokeView(FrontIndex);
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
        FollowFrontPage();
        if (!_finishLoading || videoPlayer?.Clip is null) return;
        if (FrontIndex == StepIndex && _progress == playProgress.play && videoPlayer.Time >= videoPlayer.Length) StopPlay();
    }

    /// <summary>
    /// Once a page other than the followed one is in front and the player has let go of the carousel, that page's
    /// video starts. A swipe is recorded as the button of its direction would record it; it never finishes the guide.
    /// </summary>
    private void FollowFrontPage()
    {
        if (_pages is null || Carousel is not { } carousel || carousel.IsDragging) return;
        int front = carousel.GetFrontElementIndex();
        if (front < 0 || front == StepIndex) return;
        int page = carousel.PageSpacing > 0 ? (int)MathF.Round(carousel.DragPos / carousel.PageSpacing) : 0;
        if (!_buttonMove)
        {
            if (page > _settledPage) RecordNext();
            else RecordBack();
            ResetPage();
        }
        _buttonMove = false;
        _settledPage = page;
        EvokeView(front);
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
        RecordNext();
        if (FrontIndex == _pages.NumPages - 1) SafeEvents.Invoke(Evt_OnFinished);
        ResetPage();
        _buttonMove = true;
        Carousel?.ButtonEvt_Next();
    }

    public void BtnEvent_Back()
    {
        if (_pages is null) return;
        ResetPage();
        _buttonMove = true;
        Carousel?.ButtonEvt_Previous();
        RecordBack();
    }

    /// <summary>The record of a move on: skipped while the video had time left, else complete.</summary>
    private void RecordNext()
    {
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
    }

    private static void RecordBack()
    {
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

    /// <summary>The page animator back to its start and the followed page's text reset.</summary>
    private void ResetPage()
    {
        _animator?.Rebind();
        if (_pages is not null && (uint)StepIndex < (uint)_pages.NumPages && _pages.PageData[StepIndex]._view is { } view && view.Alive())
        {
            view.ResetTextIndex();
            view.SetInitialText();
        }
    }
}
