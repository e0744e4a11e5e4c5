/*
 * Drives a BezierFollower along known curves and checks the position, rotation and end event it
 * reports. StartMoving hands it a curve, and MoveAlongCurve then takes the time since the start
 * and a speed, whose product is the distance to read. On passing the end the follower raises its
 * event, keeps the last pose for that call and begins again, carrying the overshoot into the next
 * lap. Expected poses come from the fixtures' geometry or from evaluating the same curve directly.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Curves;
using static Velquar.Tests.Curves.CurveFixtures;

namespace Velquar.Tests.Curves;

public class BezierFollowerTests
{
    [Theory]
    [InlineData(1.5f, 0.5f)] // the overshoot carried over (1 s) is taken off the caller's restarted clock
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)] // a frame shorter than the overshoot reads before the start: the start
    public void PassingTheEndReportsItOnceKeepsThePoseAndStartsAgain(float timeAfterRestart, float expectedX)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var follower = new BezierFollower();
        var ends = new List<float>();
        follower.Evt_ReachedEnd += ends.Add;
        follower.StartMoving(new Bezier(300, StraightLine(3f)));

        follower.MoveAlongCurve(1f, 1f, out var p1, out _);
        follower.MoveAlongCurve(2.5f, 1f, out var before, out var rotationBefore);
        // Distance 4 on a curve 3 long overshoots by 1. The event reports 3, not the 4 passed in,
        // and the pose stays that of the call at 2.5 rather than jumping to the end or the start.
        follower.MoveAlongCurve(4f, 1f, out var atEnd, out var rotationAtEnd);

        AssertNear(new Vector3(1f, 0f, 0f), p1, 1e-3f);
        Assert.Equal(new[] { 3f }, ends);
        Assert.Equal(before, atEnd);
        Assert.Equal(rotationBefore, rotationAtEnd);
        Assert.Equal(0f, follower.PositionAlongCurve);

        // The carried second is subtracted here: 1.5 - 1 leaves x = 0.5, while 0.5 - 1 is negative
        // and is held at the start.
        follower.MoveAlongCurve(timeAfterRestart, 1f, out var after, out _);
        AssertNear(new Vector3(expectedX, 0f, 0f), after, 1e-3f);
        Assert.Single(ends);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void WithoutDriftOrBankItFacesAlongTheTangentUpright(float time)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(300, QuarterCircle(2f));
        var follower = new BezierFollower();
        follower.StartMoving(curve);
        var parent = new GameObject("parent").Transform;
        // A moved and turned parent makes local and world pose differ, so the checks below pass
        // only if the follower sets the view's world pose.
        parent.SetPositionAndRotation(new Vector3(5f, 1f, 0f), Quaternion.Euler(0f, 90f, 0f));
        var view = new GameObject("view").Transform;
        view.SetParent(parent);

        follower.MoveAlongCurve(time, 1f, view);

        // At speed 1 the distance equals the time. The largest row, 3, stays short of the arc's
        // length of about 3.14, so no restart interferes.
        Vector3 expected = curve.Evaluate(time, out var tangent, out _);
        AssertNear(expected, view.Position, 1e-4f);
        AssertNear(tangent.Normalized, view.Forward, 1e-4f);
        AssertNear(Vector3.Up, view.Up, 1e-4f);
    }

    [Fact]
    public void WithDriftItLooksAheadAlongTheCurve()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(300, QuarterCircle(2f));
        var follower = new BezierFollower();
        follower.StartMoving(curve, 0f, out _, out _, maxDrift: 0.5f, maxBank: 0f, bankSmoothing: 0.001f);

        follower.MoveAlongCurve(1f, 2f, out var position, out var rotation);

        // The follower is at distance 1 * 2 = 2 and looks at the point maxDrift * speed = 1
        // further on. Distance 3 is still on the arc, so the target is not held at its end.
        Vector3 ahead = curve.Evaluate(2f + 0.5f * 2f);
        AssertNear((ahead - position).Normalized, rotation * Vector3.Forward, 1e-4f);
    }

    [Fact]
    public void DegenerateUseStaysFinite()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        Debug.ConsoleEnabled = false;

        // Never started: the pose stays at its start values.
        var idle = new BezierFollower();
        idle.MoveAlongCurve(1f, 1f, out var idlePosition, out var idleRotation);
        Assert.Equal(Vector3.Zero, idlePosition);
        Assert.Equal(Quaternion.Identity, idleRotation);

        // A curve of length 0 is at its end at once, even at speed 0.
        var point = new BezierFollower();
        var ends = new List<float>();
        point.Evt_ReachedEnd += ends.Add;
        // One pair makes a curve of a single point. The end is reported here and again by the move
        // below, which gives the count of two.
        point.StartMoving(new Bezier(30, Transforms(Vector3.One, Vector3.One)), 0f, out var p, out _, 0f, 0f, 0.001f);
        point.MoveAlongCurve(1f, 1f, out var q, out _);
        Assert.All(ends, t => Assert.True(float.IsFinite(t)));
        Assert.Equal(2, ends.Count);
        Assert.Equal(Vector3.One, p);
        Assert.Equal(Vector3.One, q);

        // A handler that throws does not stop the follower from starting again.
        var line = new BezierFollower();
        line.Evt_ReachedEnd += _ => throw new InvalidOperationException("handler fault");
        line.StartMoving(new Bezier(30, StraightLine(3f)));
        // The handler's exception must not escape this call, and the overshoot of 1 must survive
        // it: the next call reads 1.5 - 1 = 0.5.
        line.MoveAlongCurve(4f, 1f, out _, out _);
        line.MoveAlongCurve(1.5f, 1f, out var restarted, out _);
        AssertNear(new Vector3(0.5f, 0f, 0f), restarted, 1e-3f);
    }
}
