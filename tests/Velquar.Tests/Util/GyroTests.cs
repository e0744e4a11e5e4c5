/*
 * Covers the gyro component on a host without a gyroscope. One test steps frames and expects a
 * warning and no movement. The other steps none and calls Reset and ApplyGyroRotation itself, in
 * that order, to check the resulting axes.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Utils;
using Velquar.Tests.Services;

namespace Velquar.Tests.Util;

public class GyroTests
{
    [Fact]
    public void WithoutAGyroscopeItWarnsAndStaysWhereItIs()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        using var logs = new LogCapture();
        var gyro = new GameObject("gyro").AddComponent<Gyro>();
        host.StepFrames(2);
        // Two frames ran but the list holds one entry, so the warning is not repeated per frame.
        Assert.Equal(new[] { "Gyro is not enabled, object will not move with device gyro" }, logs.Messages(LogType.Warning));
        Assert.Equal(Quaternion.Identity, gyro.Transform.Rotation);
    }

    [Fact]
    public void AResetDeviceLooksDownWithTheTopOfTheScreenAhead()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var gyro = new GameObject("gyro").AddComponent<Gyro>();
        gyro.Reset(Quaternion.Euler(0f, 45f, 0f));
        gyro.ApplyGyroRotation(); // the attitude is the identity here
        // The 45° yaw passed to Reset does not show in the result: forward is straight down and up
        // is world forward.
        Assert.True(Vector3.Distance(Vector3.Down, gyro.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Forward, gyro.Transform.Up) < 1e-4f);
    }
}
