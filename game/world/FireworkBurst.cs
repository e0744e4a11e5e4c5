using Engine;

namespace Kovarin;

/// <summary>A firework: while its particle system plays, a burst of sparks every <see cref="Interval"/> seconds, the first at once.</summary>
public class FireworkBurst : Behaviour
{
    public float Interval = 1.4f;
    public int Sparks = 80;

    private ParticleSystem? _particles;
    private float _untilNext;

    protected override void Start() => _particles = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (_particles is not { IsPlaying: true } particles) return;
        _untilNext -= Time.DeltaTime;
        if (_untilNext > 0f) return;
        _untilNext = Interval;
        particles.Emit(Sparks);
    }
}
