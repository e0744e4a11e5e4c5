using Engine;
using Engine.UI;
using Engine.Video;
using Kovarin.Service;

namespace Kovarin;

/// <summary>The build guide's object: the video player, the video's chapters as time ranges, and the chapter shown.</summary>
public partial class HowToBuildView : Behaviour
{
    public const string VideoFolder = "Videos/HowToBuild/";

    /// <summary>The reference clip whose size the picture takes until the localised clip is loaded.</summary>
    public VideoClip? _video;

    public ClipRange[] _clipRanges = [];

    public VideoPlayer? VideoPlayer;

    public int CurrentClipIdx { get; private set; }

    public double StartTime { get; private set; }

    public double EndTime { get; private set; }

    public int ClipCount => _clipRanges.Length;

    /// <summary>Loads the clip of the current language and goes to the first chapter.</summary>
    public void Init()
    {
        string key = LocalizationService.I is { } l ? l.Get("track-build-video") : "track-build-video";
        var clip = Resources.Load<VideoClip>(VideoFolder + key);
        if (clip is null) Debug.LogError("The build guide's video " + VideoFolder + key + " is missing.");
        if (VideoPlayer is not null)
        {
            VideoPlayer.Clip = clip ?? _video;
            VideoPlayer.Prepare();
        }
        _video ??= clip;
        CurrentClipIdx = 0;
        TakeRange();
        if (TreasureAnalyticsService.I is { } analytics && VideoPlayer?.Clip is { } playing) analytics.video_name = playing.Name;
    }

    /// <summary>Shows the player's picture in <paramref name="image"/>.</summary>
    public void BindView(RawImage image)
    {
        if (VideoPlayer is null) return;
        if (VideoPlayer.TargetTexture is null) VideoPlayer.Prepare();
        image.Texture = VideoPlayer.TargetTexture;
    }

    /// <summary>Jumps to the end of the current chapter and on to the next. Only called when there is a next chapter.</summary>
    public void PlayNextClip()
    {
        if (VideoPlayer is not null) VideoPlayer.Time = _clipRanges[CurrentClipIdx].End;
        CurrentClipIdx = Math.Min(CurrentClipIdx + 1, ClipCount - 1);
        TakeRange();
    }

    public void PlayPreviousClip()
    {
        CurrentClipIdx = Math.Max(0, CurrentClipIdx - 1);
        TakeRange();
        if (VideoPlayer is not null) VideoPlayer.Time = StartTime;
    }

    public void ResetChapter()
    {
        if (VideoPlayer is not null) VideoPlayer.Time = StartTime;
    }

    protected override void OnDestroy()
    {
        if (VideoPlayer is not null) VideoPlayer.TargetTexture = null;
    }

    private void TakeRange()
    {
        if (ClipCount == 0) return;
        StartTime = _clipRanges[CurrentClipIdx].Start;
        EndTime = _clipRanges[CurrentClipIdx].End;
    }
}
