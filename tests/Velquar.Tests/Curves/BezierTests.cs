/*
 * Checks Bezier against shapes whose answers are known in closed form, mainly a straight line and
 * a quarter circle. Constructing a curve samples each segment into a table of positions and
 * running distances, and Evaluate uses that table to turn a distance into a position, tangent and
 * curvature. The tests pin the table's layout, its length, the normals stored in it and the exact
 * result at the end. The last one covers the order of calls needed after the transforms move: the
 * shape follows them at once, but the distances stay old until MeasureCurve runs.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Curves;
using static Velquar.Tests.Curves.CurveFixtures;

namespace Velquar.Tests.Curves;

public class BezierTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    [InlineData(2.99f)]
    public void AStraightLineIsReadByDistance(float distance)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(300, StraightLine(3f));

        Vector3 p = curve.Evaluate(distance, out var tangent, out var curvature);

        Assert.Equal(3f, curve.Length, 3);
        AssertNear(new Vector3(distance, 0f, 0f), p, 1e-3f);
        AssertNear(Vector3.Right, tangent.Normalized, 1e-4f);
        AssertNear(Vector3.Zero, curvature, 1e-3f);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    [InlineData(0.99)]
    public void AQuarterCircleIsReadByDistanceWithItsCurvature(double fractionOfArc)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        const float r = 2f;
        var curve = new Bezier(300, QuarterCircle(r));
        float distance = (float)fractionOfArc * curve.Length;
        // An arc length divided by the radius is the angle in radians: half the arc is about
        // 1.571, and 1.571 / 2 is about 0.785, or 45 degrees.
        float angle = distance / r;

        Vector3 p = curve.Evaluate(distance, out var tangent, out var curvature);

        AssertNear(new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle)), p, 2e-3f * r);
        AssertNear(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)), tangent.Normalized, 5e-3f);
        float speed = tangent.Magnitude();
        // The curvature returned is a second derivative that depends on the parameter's speed, so
        // it is turned into a geometric bend: |t x c| / |t|^3 is 1 / r on a circle. Multiplied by
        // r it should be close to 1.
        float bend = Vector3.Cross(tangent, curvature).Magnitude() / (speed * speed * speed);
        Assert.InRange(bend * r, 0.97f, 1.03f);
    }

    [Theory]
    [InlineData(2, 2.82842712)] // two samples per segment: the chord, r * sqrt 2 with r = 2
    [InlineData(300, 3.14159265)] // the arc, pi * r / 2
    public void LengthIsTheSampledArcLength(int resolution, double expected)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(resolution, QuarterCircle(2f));
        Assert.Equal(expected, curve.Length, 3);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(10, 2)]
    [InlineData(10, 3)]
    [InlineData(300, 4)]
    public void TheTableHasResolutionSamplesPerSegmentAndEndsTwiceOnTheEndPoint(int resolution, int points)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        // Even indexes are points and odd ones their handles, and i / 2 is an integer division
        // giving the pair. Three points become (0, 0), (2, 1) and (4, 0), each with its handle 0.5
        // further along x.
        var positions = Enumerable.Range(0, 2 * points)
            .Select(i => new Vector3(i / 2 * 2f + (i % 2) * 0.5f, (i / 2) % 2, 0f)).ToArray();
        var transforms = Transforms(positions);
        var curve = new Bezier(resolution, transforms);

        var samples = curve.GetCurvePoints();

        // Ten samples on each of two segments plus the repeated end point make 10 * 2 + 1 = 21.
        Assert.Equal(resolution * (points - 1) + 1, samples.Length);
        Assert.Same(samples, curve.GetCurvePoints());
        // The last transform is the final point's handle, so the end point is the one before it.
        Vector3 end = transforms[^2].Position;
        AssertNear(end, samples[^1].Position, 1e-5f);
        AssertNear(end, samples[^2].Position, 1e-5f);
        Assert.Equal(samples[^1].DistanceOnCurve, curve.Length);
        Assert.Equal(0f, curve.ControlPoints[0].DistanceOnCurve);
        for (int s = 1; s < points; s++)
        {
            // Each segment's last sample lies on the next control point, and records its distance.
            Assert.Equal(samples[s * resolution - 1].DistanceOnCurve, curve.ControlPoints[s].DistanceOnCurve);
            AssertNear(transforms[2 * s].Position, samples[s * resolution - 1].Position, 1e-5f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0001f)]
    [InlineData(50f)]
    [InlineData(float.PositiveInfinity)]
    public void AtOrPastTheEndTheLastSampleIsReturned(float pastTheEnd)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(30, QuarterCircle(2f));
        var last = curve.GetCurvePoints()[^1];

        Vector3 p = curve.Evaluate(curve.Length + pastTheEnd, out var tangent, out var curvature);

        // These comparisons are exact because the stored sample itself is expected, not an
        // interpolation near it. A distance equal to Length already counts as the end.
        Assert.Equal(last.Position, p);
        Assert.Equal(last.Tangent, tangent);
        Assert.Equal(last.Curvature, curvature);
    }

    [Fact]
    public void AStraightStretchTakesTheNormalOfTheBendAfterIt()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        // Straight along +z into (2, 0, 0), whose handle carries on along +z into the quarter circle.
        var bend = QuarterCircle(2f);
        var leadIn = Transforms(new Vector3(2f, 0f, -3f), new Vector3(2f, 0f, -2f));
        var curve = new Bezier(20, new[] { leadIn[0], leadIn[1], bend[0], bend[1], bend[2], bend[3] });

        var samples = curve.GetCurvePoints();

        // With 20 samples per segment, indexes 0 to 19 are the straight lead-in and 20 is the
        // first sample of the bend. The bend lies in the xz plane, so its normal is along y;
        // either sign is accepted.
        var bendNormal = samples[20].Normal;
        Assert.Equal(1f, Math.Abs(bendNormal.y), 4);
        Assert.All(samples, s => Assert.Equal(bendNormal, s.Normal));

        // With no bend anywhere there is no normal to borrow, and the samples keep zero.
        var straight = new Bezier(20, StraightLine(3f));
        Assert.All(straight.GetCurvePoints(), s => Assert.Equal(Vector3.Zero, s.Normal));
    }

    [Fact]
    public void GetCurvePositionsSpreadsOverTheWholeLengthRatherThanItsFirstUnitOfDistance()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var transforms = StraightLine(3f);
        var curve = new Bezier(300, transforms);

        // Three steps give four positions, both ends included, at distances 0, 1, 2 and 3.
        var positions = Curve.GetCurvePositions(curve, 3, transforms);

        Assert.Equal(4, positions.Length);
        for (int i = 0; i < 4; i++) AssertNear(new Vector3(i, 0f, 0f), positions[i], 2e-3f);
    }

    [Fact]
    public void MovedTransformsReshapeTheCurveAndClearRemeasuresIt()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var transforms = StraightLine(3f);
        var curve = new Bezier(100, transforms);
        // Lifting all the transforms equally changes no length, so the table measured earlier
        // still fits and distance 1.5 is read on the lifted line.
        foreach (var t in transforms) t.Position += new Vector3(0f, 1f, 0f);

        AssertNear(new Vector3(1.5f, 1f, 0f), curve.Evaluate(1.5f), 1e-3f);

        foreach (var t in transforms) t.Position = Vector3.Scale(t.Position, new Vector3(2f, 1f, 1f));
        // The stretch doubles the line to 6, yet Clear alone leaves Length at 3. The new length
        // appears after MeasureCurve.
        curve.Clear();
        Assert.Equal(3f, curve.Length, 3);
        curve.MeasureCurve();
        Assert.Equal(6f, curve.Length, 3);
        AssertNear(new Vector3(4f, 1f, 0f), curve.Evaluate(4f), 2e-3f);
    }
}
