/*
 * Steps fixed frames to find when an object carrying ParticleSystemSelfDestroy disappears, and
 * checks that it stays when there is no particle system to time it by.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Utils;

namespace Velquar.Tests.Util;

public class ParticleSystemSelfDestroyTests
{
    [Fact]
    public void ObjectGoesAfterTheCycleAndTheFirstParticlesLifetime()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var effect = new GameObject("Firework");
        effect.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 1f;
            // The curve's start, 0.5 s, is what counts: 1 + 0.5 = 1.5 s is six frames of 0.25 s.
            // After five frames the object is still there.
            p.StartLifetime = new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 0f), new Keyframe(1f, 3f, 0f, 0f));
        });
        effect.AddComponent<ParticleSystemSelfDestroy>();
        host.StepFrames(5);
        Assert.True(effect.Alive());
        host.Step();
        Assert.False(effect.Alive());
    }

    [Fact]
    public void WithoutAParticleSystemNothingHappens()
    {
        using var host = new HeadlessHost(1f, capDelta: false);
        var plain = new GameObject("Plain");
        plain.AddComponent<ParticleSystemSelfDestroy>();
        host.StepFrames(30);
        Assert.True(plain.Alive());
    }
}
