using Engine;
using Kovarin.Utils;

namespace Velquar.Tests.Util;

public class RungeKutta4Tests
{
    // For a linear system one step is the Taylor series to the fourth power: with w*h = 1 (w = 100, h = 0.01)
    // x'' = -w^2 x from (1, 0) gives x = 1 - 1/2 + 1/24, v = -w (1 - 1/6);
    // x'' = -c x' from (0, 1) with c*h = 1 gives v = 1 - 1 + 1/2 - 1/6 + 1/24, x = h (1 - 1/2 + 1/6 - 1/24).
    [Theory]
    [InlineData(10000f, 0f, 1f, 0f, 13f / 24f, -100f * 5f / 6f)]
    [InlineData(0f, 100f, 0f, 1f, 0.01f * 15f / 24f, 9f / 24f)]
    public void OneStepMatchesTheHandWorkedStep(float stiffness, float damping, float x0, float v0, float expectedX, float expectedV)
    {
        float x = x0, v = v0;
        RungeKutta4.Integrate(ref x, ref v, 0.01f, (p, u) => -stiffness * p - damping * u);
        Assert.Equal(expectedX, x, 1e-5f);
        Assert.Equal(expectedV, v, 1e-3f);

        Vector3 pos = new(x0, 0f, -x0), vel = new(v0, 0f, -v0);
        RungeKutta4.Integrate(ref pos, ref vel, 0.01f, (p, u) => -stiffness * p - damping * u);
        Assert.Equal(expectedX, pos.x, 1e-5f);
        Assert.Equal(-expectedX, pos.z, 1e-5f);
        Assert.Equal(expectedV, vel.x, 1e-3f);
        Assert.Equal(-expectedV, vel.z, 1e-3f);
    }

    // Under a unit acceleration from rest, the fourth sample of a step sees velocity dt and the first velocity 0,
    // so each group of four samples reveals the length of its step.
    [Theory]
    [InlineData(0.01f, new[] { 0.01f })]
    [InlineData(0.025f, new[] { 0.01f, 0.01f, 0.005f })]
    [InlineData(1f / 60f, new[] { 0.01f, 1f / 60f - 0.01f })]
    [InlineData(0f, new[] { 0f })]
    public void LongStepsAreCutIntoWholeHundredthsAndARemainder(float dt, float[] expectedSteps)
    {
        var scalarSamples = new List<float>();
        float x = 0f, v = 0f;
        RungeKutta4.Integrate(ref x, ref v, dt, (_, u) => { scalarSamples.Add(u); return 1f; });

        var vectorSamples = new List<float>();
        Vector3 pos = Vector3.Zero, vel = Vector3.Zero;
        RungeKutta4.Integrate(ref pos, ref vel, dt, (_, u) => { vectorSamples.Add(u.y); return Vector3.Up; });

        foreach (var samples in new[] { scalarSamples, vectorSamples })
        {
            Assert.Equal(expectedSteps.Length * 4, samples.Count);
            float start = 0f;
            for (int i = 0; i < expectedSteps.Length; i++)
            {
                Assert.Equal(start, samples[4 * i], 1e-6f);
                Assert.Equal(expectedSteps[i], samples[4 * i + 3] - samples[4 * i], 1e-6f);
                start += expectedSteps[i];
            }
        }
        Assert.Equal(dt, v, 1e-6f);
        Assert.Equal(dt, vel.y, 1e-6f);
    }

    [Fact]
    public void AZeroStepLeavesTheStateAlone()
    {
        float x = 2f, v = -3f;
        RungeKutta4.Integrate(ref x, ref v, 0f, (p, u) => -p - u);
        Assert.Equal(2f, x);
        Assert.Equal(-3f, v);
    }
}
