using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// Plays a clip into <see cref="TargetTexture"/> on the game clock: play, pause, stop, seek through <see cref="Time"/>,
/// loop. The frames are decoded on a worker thread; the frame the clock asks for is shown as soon as it is ready,
/// and a frame that is late is skipped for a later one. <see cref="LoopPointReached"/> is raised when the clip
/// reaches its end (also on each turn of a loop).
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoClip? _clip;
    private double _time;
    private int _shownFrame = -1;
    private int _wantedFrame = -1;
    private Task<Decoded>? _decoding;

    private readonly record struct Decoded(VideoClip Clip, int Frame, Color32[]? Pixels, string Error);

    /// <summary>Raised on the main thread when the clip reaches its end.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised on the main thread when a new frame is in the texture.</summary>
    public event Action<VideoPlayer, int>? FrameReady;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            IsPlaying = false;
            IsPrepared = false;
            _time = 0;
            _shownFrame = _wantedFrame = -1;
        }
    }

    public bool IsLooping { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True once the clip's first frame to show is in the texture.</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>The texture the frames are drawn into; made in the clip's size on preparation unless one of that size is set.</summary>
    public Texture2D? TargetTexture { get; set; }

    /// <summary>
    /// A render texture each new frame is also drawn into, scaled to its size, so that one texture of a fixed size
    /// can show clips of any size; null draws into <see cref="TargetTexture"/> only.
    /// </summary>
    public RenderTexture? RenderTarget { get; set; }

    /// <summary>The index of the frame in the texture, or -1.</summary>
    public int ShownFrame => _shownFrame;

    /// <summary>The clip's play position in seconds; setting it seeks.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = _clip is null ? 0 : Math.Clamp(value, 0, _clip.Length);
            Want();
        }
    }

    public double Length => _clip?.Length ?? 0;

    /// <summary>Starts decoding the current frame, so that play starts on a picture.</summary>
    public void Prepare()
    {
        if (_clip is null) return;
        if (TargetTexture is null || TargetTexture.Width != _clip.Width || TargetTexture.Height != _clip.Height)
        {
            TargetTexture = new Texture2D(_clip.Width, _clip.Height) { Name = "Video " + _clip.Name };
        }
        Want();
    }

    public void Play()
    {
        if (_clip is null) return;
        if (_time >= _clip.Length) _time = 0;
        if (!IsPrepared) Prepare();
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
        Want();
    }

    /// <summary>Waits until the frame of the current time is in the texture (used when a picture is needed at once, as for a photograph).</summary>
    public void WaitForFrame()
    {
        while (_decoding is { } decoding)
        {
            decoding.Wait();
            Collect();
        }
    }

    protected internal override void Update()
    {
        if (_clip is null) return;
        if (IsPlaying)
        {
            _time += Engine.Time.DeltaTime;
            if (_time >= _clip.Length)
            {
                if (IsLooping && _clip.Length > 0) _time %= _clip.Length;
                else
                {
                    _time = _clip.Length;
                    IsPlaying = false;
                }
                Want();
                LoopPointReached?.Invoke(this);
            }
            else
            {
                Want();
            }
        }
        Collect();
    }

    protected internal override void OnDestroy()
    {
        IsPlaying = false;
        _decoding = null;
    }

    private void Want()
    {
        if (_clip is null) return;
        _wantedFrame = _clip.FrameAt(_time);
        StartDecoding();
    }

    private void StartDecoding()
    {
        if (_clip is not { } clip || _decoding is not null || _wantedFrame == _shownFrame || _wantedFrame < 0) return;
        int frame = _wantedFrame;
        _decoding = Task.Run(() => clip.TryDecodeFrame(frame, out var pixels, out string error)
            ? new Decoded(clip, frame, pixels, "")
            : new Decoded(clip, frame, null, error));
    }

    private void Collect()
    {
        if (_decoding is not { IsCompleted: true } done) return;
        _decoding = null;
        var result = done.Result;
        if (ReferenceEquals(result.Clip, _clip))
        {
            if (result.Pixels is null)
            {
                Debug.LogError($"Video {result.Clip.Name}: {result.Error}");
                _shownFrame = result.Frame; // not retried: the next frame is asked for in turn
            }
            else if (TargetTexture is { } texture && texture.Width == result.Clip.Width && texture.Height == result.Clip.Height)
            {
                texture.SetPixels32(result.Pixels);
                texture.Apply();
                if (RenderTarget is { IsDestroyed: false } target)
                {
                    RenderTexture.PushActive(target);
                    Graphics.Blit(texture, target);
                    RenderTexture.PopActive();
                }
                _shownFrame = result.Frame;
                IsPrepared = true;
                FrameReady?.Invoke(this, result.Frame);
            }
        }
        StartDecoding();
    }
}
