namespace Engine;

/// <summary>
/// Plays a clip on its object. The source keeps the play position itself, in unscaled frame time, so timing is
/// the same on every device: a play-through ends at the clip's length, or starts again when looping.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private IAudioVoice? _voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            _voice?.SetVolume(_volume);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Starts the clip from its beginning (again, when it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{Name}' cannot play while it is disabled or inactive.");
            return;
        }
        StopVoice();
        Time = 0f;
        IsPlaying = Clip is not null;
        if (Clip is not null) _voice = AudioDevice.Current.Play(Clip, _volume);
    }

    public void Stop()
    {
        StopVoice();
        IsPlaying = false;
        Time = 0f;
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        var clip = Clip;
        if (clip is null || clip.IsDestroyed)
        {
            Stop();
            return;
        }
        _voice?.Update();
        Time += Engine.Time.UnscaledDeltaTime;
        if (Time < clip.Length) return;
        if (!Loop)
        {
            Stop();
            return;
        }
        if (clip.Length <= 0f)
        {
            Time = 0f;
            return;
        }
        Time %= clip.Length;
        StopVoice();
        _voice = AudioDevice.Current.Play(clip, _volume);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void StopVoice()
    {
        var voice = _voice;
        _voice = null;
        voice?.Stop();
    }
}
