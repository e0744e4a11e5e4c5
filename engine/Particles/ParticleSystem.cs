namespace Engine;

/// <summary>
/// A particle emitter's timing: how long one cycle lasts and how long each particle lives. Drawing the
/// particles belongs to the renderer; this component holds what game code reads and plays.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Lifetime of a particle, in seconds, over the normalised cycle time (0 at the start).</summary>
    public AnimationCurve StartLifetime { get; set; } = AnimationCurve.Constant(0f, 1f, 5f);

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The colour new particles start with.</summary>
    public Color StartColor { get; set; } = Color.White;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the current cycle started.</summary>
    public float Time { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Time = 0f;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        Time += Engine.Time.DeltaTime;
        if (Time < Duration) return;
        if (Loop) Time %= Math.Max(Duration, float.Epsilon);
        else IsPlaying = false;
    }
}
