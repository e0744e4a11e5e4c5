/*
 * Checks the springs by stepping a headless host at a sixtieth of a second per frame and reading
 * back what they return. The host owns the clock, so each test steps it before moving a spring.
 * MoveTowards takes the current value as well as the target, which lets callers feed back the last
 * result or hand over a new one.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Utils;

namespace Velquar.Tests.Util;

public class SpringTests
{
    [Fact]
    public void ReleasedSpringSettlesOnItsTargetOverRealTimeWhilePaused()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        // Game time stands still here, so the springs can only settle if they run on unscaled
        // time.
        Time.TimeScale = 0f;
        var spring = new SpringFloat();
        var vector = new SpringVector3();
        float value = 1f;
        Vector3 point = new(1f, -2f, 0f);
        float lowest = value;
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            value = spring.MoveTowards(value, 0f);
            point = vector.MoveTowards(point, new Vector3(0f, 0f, 3f));
            lowest = MathF.Min(lowest, value);
            // One frame must move the value a little, neither leaving it at 1 nor jumping to 0.
            if (frame == 0) Assert.InRange(value, 0.99f, 0.99999f);
        }
        Assert.Equal(0f, value, 1e-4f);
        // The spring must reach zero and may overshoot by at most 0.001.
        Assert.InRange(lowest, -1e-3f, 0f);
        Assert.True(Vector3.Distance(point, new Vector3(0f, 0f, 3f)) < 1e-3f);
    }

    [Fact]
    public void MoveTowardsTakesOverTheValuePassedIn()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var spring = new SpringFloat();
        host.Step();
        Assert.Equal(5f, spring.MoveTowards(5f, 5f));
        Assert.Equal(0f, spring.Velocity);

        spring.Clear();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            // Passing its own position back leaves the motion undisturbed.
            spring.MoveTowards(spring.Position, 1f);
        }
        Assert.InRange(spring.Position, 0.01f, 0.99f);
        host.Step();
        // Something else moved the driven value to 10: the spring carries on from there with its velocity.
        float next = spring.MoveTowards(10f, 1f);
        Assert.Equal(10f, next, 0.1f);
    }

    [Fact]
    public void ClearRestsAtZeroAndKeepsTheTargetAndFactors()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var spring = new SteppedSpring { SpringFactor = 20f, DampingFactor = 8f };
        host.Step();
        spring.MoveTowards(3f, 2f);
        spring.Clear();
        Assert.Equal((0f, 0f, 2f, 20f, 8f), (spring.Position, spring.Velocity, spring.Target, spring.SpringFactor, spring.DampingFactor));
        // No new target is given: the step must head for the kept 2 from rest.
        host.Step();
        spring.Step();
        Assert.InRange(spring.Position, 1e-4f, 0.1f);
        Assert.True(spring.Velocity > 0f);
    }
}
