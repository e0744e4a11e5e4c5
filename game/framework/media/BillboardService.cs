using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Video;

namespace Kovarin.Service;

/// <summary>
/// Plays the race's short clips on the stadium billboards, in the current language, with the crowd loop between
/// them. One video player on the service's object draws into one render texture that every billboard material
/// shows; the billboards fade in and out through the materials' "_VideoAlpha". A clip plays once and hands over to
/// the crowd loop, or plays as an intro followed by its looping part. Lead changes are held back for 15 s after one
/// has played.
/// </summary>
public partial class BillboardService : Service<BillboardService>, IBillboardVideo
{
    public const int VideoTextureWidth = 1280;
    public const int VideoTextureHeight = 720;

    public const string VideoFolder = "Videos/";

    /// <summary>The crowd loop's resource name: the one clip that is the same in every language.</summary>
    public const string CrowdLoopName = "crowd-loop";

    public const string VideoMapName = "_VideoMap";
    public const string VideoAlphaName = "_VideoAlpha";

    public const string NoClipTypeMessage = "There is no clip type associated!";

    private const float FadeSeconds = 0.5f;

    /// <summary>The clip of each known type, set in the scene: it says which types are known and which clip is the crowd loop.</summary>
    public VideoClipDict VideoClips = new();

    /// <summary>The billboard meshes' materials, set in the scene; replaced by their shared copies when the service starts.</summary>
    public Material?[] BillboardMaterials = [];

    private VideoPlayer? _videoPlayer;
    private RenderTexture? _renderTexture;
    private readonly int _leadCooldown = 15;
    private float _leadCooldownTimer;
    private bool _cooldownEnabled;
    private int _lapsLeft;
    private Coroutine? _lastCoroutine;

    // The fade the clip routines started last: it is stopped with them, so that a fade left running cannot bring
    // billboards that were just hidden back.
    private Coroutine? _fade;

    /// <summary>The texture the player draws into and the billboards show.</summary>
    public RenderTexture? VideoTexture => _renderTexture;

    /// <summary>The service's player.</summary>
    public VideoPlayer? Player => _videoPlayer;

    /// <summary>True while a lead change is held back.</summary>
    public bool LeadCooldownRunning => _cooldownEnabled;

    /// <summary>The laps left last given to <see cref="SetLaps"/>.</summary>
    public int LapsLeft => _lapsLeft;

    protected override void InitService()
    {
        _videoPlayer = GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
        _renderTexture = new RenderTexture(VideoTextureWidth, VideoTextureHeight, 0) { Name = "BillboardVideo", WrapMode = TextureWrapMode.Repeat };
        _videoPlayer.RenderTarget = _renderTexture;
    }

    protected override void Start()
    {
        if (MaterialService.I is not { } materials)
        {
            Debug.LogError("BillboardService: no MaterialService; the billboards keep their own materials");
            return;
        }
        for (int i = 0; i < BillboardMaterials.Length; i++) BillboardMaterials[i] = materials.GetSharedInstancedMaterial(BillboardMaterials[i], 0);
    }

    protected override void Update()
    {
        if (!_cooldownEnabled) return;
        _leadCooldownTimer += Time.DeltaTime;
        if (_leadCooldownTimer < _leadCooldown) return;
        _cooldownEnabled = false;
        _leadCooldownTimer = 0f;
    }

    public void PlayVideo(VideoClipType clipType, bool loopingVideo)
    {
        var player = Player ?? throw new InvalidOperationException("BillboardService: the service has not started");
        if (clipType is VideoClipType.OrangeTookLead or VideoClipType.BlueTookLead && VideoClips.ContainsKey(clipType))
        {
            if (_cooldownEnabled) return;
            _cooldownEnabled = true;
        }
        StopRoutines();
        player.Stop();
        if (!VideoClips.ContainsKey(clipType)) Debug.LogError("No video clip associated with VideoClipType: " + clipType);
        player.Clip = LoadClip(clipType);
        if (loopingVideo)
        {
            _lastCoroutine = StartCoroutine(Co_PlayIntroVideo(clipType));
        }
        else
        {
            _lastCoroutine = StartCoroutine(Co_PlayVideo());
            player.IsLooping = false;
        }
    }

    public void StopVideoLooping()
    {
        if (ReferenceEquals(Player?.Clip, VideoClips[VideoClipType.Crowd])) return;
        PlayVideo(VideoClipType.Crowd, true);
    }

    public void StopVideo()
    {
        StopRoutines();
        Player?.Stop();
        SetBillboardAlpha(0f);
    }

    public void SetBillboardAlpha(float alpha)
    {
        foreach (var material in BillboardMaterials) material?.SetFloat(VideoAlphaName, alpha);
    }

    /// <summary>Shows the player's render texture on every billboard; the argument is not consulted.</summary>
    public void SetBillboardTexture(Texture? texture)
    {
        _ = texture;
        if (_renderTexture is not { } video) return;
        var scale = new Vector2(1f, video.Width / (float)video.Height);
        foreach (var material in BillboardMaterials)
        {
            if (material is null) continue;
            material.SetTexture(VideoMapName, video);
            material.SetTextureScale(VideoMapName, scale);
        }
    }

    public void SetLaps(int laps) => _lapsLeft = laps;

    /// <summary>Plays the clip once, then its follow-up looping (through <see cref="Co_PlayVideo"/>).</summary>
    public IEnumerator Co_PlayIntroVideo(VideoClipType clipType)
    {
        var player = Player!;
        player.Prepare();
        yield return Fade(SetBillboardAlpha);
        while (!player.IsPrepared) yield return null;
        player.Play();
        SetBillboardTexture(_renderTexture);
        player.IsLooping = false;
        while (player.IsPlaying) yield return null;
        player.Stop();
        player.Clip = LoadClip(FollowedBy(clipType));
        player.IsLooping = true;
        _lastCoroutine = StartCoroutine(Co_PlayVideo());
    }

    /// <summary>Fades in and plays the player's clip; once it ends (a looping one never does), fades out and goes back to the crowd loop.</summary>
    public IEnumerator Co_PlayVideo()
    {
        var player = Player!;
        player.Prepare();
        yield return Fade(SetBillboardAlpha);
        while (!player.IsPrepared) yield return null;
        player.Play();
        SetBillboardTexture(_renderTexture);
        while (player.IsPlaying) yield return null;
        player.Stop();
        yield return Fade(t => SetBillboardAlpha(1f - t));
        PlayVideo(VideoClipType.Crowd, true);
    }

    /// <summary>The resource name under <see cref="VideoFolder"/> of a clip, in the current language.</summary>
    public static string ResourceName(VideoClipType clipType)
    {
        string? key = LocalizationKey(clipType);
        if (key is null) return clipType == VideoClipType.Crowd ? CrowdLoopName : string.Empty;
        var localization = LocalizationService.I ?? throw new InvalidOperationException("BillboardService: the clips' names need the localization service");
        return localization.Get(key);
    }

    /// <summary>The "billboard-" key of a localised clip; null for <see cref="VideoClipType.None"/> and the crowd loop. Other values raise.</summary>
    public static string? LocalizationKey(VideoClipType clipType) => clipType switch
    {
        VideoClipType.None or VideoClipType.Crowd => null,
        VideoClipType.UnderAttackIntro => "billboard-under-attack-intro",
        VideoClipType.UnderAttack => "billboard-under-attack",
        VideoClipType.RepairDamageIntro => "billboard-repair-damage-intro",
        VideoClipType.RepairDamage => "billboard-repair-damage",
        VideoClipType.RebuildCarIntro => "billboard-rebuild-your-ride-intro",
        VideoClipType.RebuildCar => "billboard-rebuild-your-ride",
        VideoClipType.WinnerBlueIntro => "billboard-winner-blue-intro",
        VideoClipType.WinnerBlue => "billboard-winner-blue",
        VideoClipType.WinnerOrangeIntro => "billboard-winner-orange-intro",
        VideoClipType.WinnerOrange => "billboard-winner-orange",
        VideoClipType.CarCrashedIntro => "billboard-car-crashed-intro",
        VideoClipType.CarCrashed => "billboard-car-crashed",
        VideoClipType.OrangeTookLead => "billboard-takes-the-lead-orange",
        VideoClipType.BlueTookLead => "billboard-takes-the-lead-blue",
        VideoClipType.LapsLeftDynamic => "billboard-laps-to-go-dynamic",
        VideoClipType.AttackAvailableIntro => "billboard-attack-available-intro",
        VideoClipType.AttackAvailable => "billboard-attack-available",
        VideoClipType.LapsLeftTwentyFive => "billboard-laps-to-go-25",
        VideoClipType.LapsLeftFifty => "billboard-laps-to-go-50",
        VideoClipType.LapsLeftHundred => "billboard-laps-to-go-100",
        _ => throw new ArgumentException(NoClipTypeMessage),
    };

    /// <summary>The clip that loops after an intro clip; every other clip is followed by itself.</summary>
    public static VideoClipType FollowedBy(VideoClipType clipType) => clipType switch
    {
        VideoClipType.UnderAttackIntro => VideoClipType.UnderAttack,
        VideoClipType.RepairDamageIntro => VideoClipType.RepairDamage,
        VideoClipType.RebuildCarIntro => VideoClipType.RebuildCar,
        VideoClipType.WinnerBlueIntro => VideoClipType.WinnerBlue,
        VideoClipType.WinnerOrangeIntro => VideoClipType.WinnerOrange,
        VideoClipType.CarCrashedIntro => VideoClipType.CarCrashed,
        VideoClipType.AttackAvailableIntro => VideoClipType.AttackAvailable,
        _ => clipType,
    };

    private static VideoClip? LoadClip(VideoClipType clipType)
    {
        string path = VideoFolder + ResourceName(clipType);
        var clip = Resources.Load<VideoClip>(path);
        // The routine then waits for a picture that does not come, until the next clip or stop.
        if (clip is null) Debug.LogError("BillboardService: there is no video at " + path + " for " + clipType);
        return clip;
    }

    /// <summary>The value animation of the coroutine service over the fade time, started on that service's object.</summary>
    private Coroutine? Fade(Action<float> update)
    {
        var routine = CoroutineService.Co_AnimateValue(update, static () => { }, FadeSeconds);
        _fade = CoroutineService.I is { } routines ? routines.StartCoroutine(routine) : StartCoroutine(routine);
        return _fade;
    }

    private void StopRoutines()
    {
        if (_lastCoroutine is { } last) StopCoroutine(last);
        _lastCoroutine = null;
        if (_fade is { } fade) fade.Owner.StopCoroutine(fade);
        _fade = null;
    }
}
