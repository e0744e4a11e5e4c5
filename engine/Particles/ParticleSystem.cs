namespace Engine;

/// <summary>
/// A particle emitter: its cycle timing, and particles emitted at a rate while it plays (or at once with
/// <see cref="Emit"/>) from its position in random directions, moving in world space under gravity, each with a
/// colour, a size and a lifetime, fading out over their life. A <see cref="Rendering.ParticleSystemRenderer"/> on
/// the same object draws them.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = new();
    private float _emitDebt;

    /// <summary>One live particle.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;

        /// <summary>The colour now.</summary>
        public Color Color;

        public Color StartColor;
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Lifetime of a particle, in seconds, over the normalised cycle time (0 at the start).</summary>
    public AnimationCurve StartLifetime { get; set; } = AnimationCurve.Constant(0f, 1f, 5f);

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The colour new particles start with.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Size of new particles, in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Speed of new particles, in world units a second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Particles emitted each second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Times the engine's gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Whether a particle's alpha falls to 0 over its life.</summary>
    public bool FadeOut { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, for drawing.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var random = EngineRandom.Cosmetic;
        float lifetime = StartLifetime.Evaluate(Duration > 0f ? Time / Duration : 0f);
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            _particles.Add(new Particle
            {
                Position = Transform.Position,
                Velocity = random.OnUnitSphere * StartSpeed,
                Lifetime = lifetime,
                Size = StartSize,
                Color = StartColor,
                StartColor = StartColor,
            });
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _particles.Clear();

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
        Simulate(Engine.Time.DeltaTime);
        if (!IsPlaying) return;
        _emitDebt += RateOverTime * Engine.Time.DeltaTime;
        int due = (int)_emitDebt;
        if (due > 0)
        {
            _emitDebt -= due;
            Emit(due);
        }
        Time += Engine.Time.DeltaTime;
        if (Time < Duration) return;
        if (Loop) Time %= Math.Max(Duration, float.Epsilon);
        else IsPlaying = false;
    }

    private void Simulate(float dt)
    {
        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * GravityModifier;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (FadeOut) p.Color = new Color(p.StartColor.r, p.StartColor.g, p.StartColor.b, p.StartColor.a * (1f - p.Age / p.Lifetime));
            _particles[i] = p;
        }
    }
}
