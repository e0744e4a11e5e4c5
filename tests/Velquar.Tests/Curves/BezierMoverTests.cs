/*
 * Runs a BezierMover on a headless host and checks how it wraps distances, flies a closed loop and
 * copes with missing way points. The mover reads its control transforms from the children of a
 * container and keeps the measured curve in Curves[0]. The flight test steps frame by frame and
 * sorts the frames into moving and still ones, since the mover alternates between travelling and
 * hovering.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Curves;
using static Velquar.Tests.Curves.CurveFixtures;

namespace Velquar.Tests.Curves;

public class BezierMoverTests
{
    /// <summary>Four quarter circles of radius 2 round the origin in the xz plane, as point and handle pairs.</summary>
    private static Transform CircleWayPoints()
    {
        // Each handle is about 1.105 from its point, along the circle's tangent in the direction
        // of travel. The list does not repeat the first point; closing the loop is left to the
        // mover.
        const float h = 2f * QuarterCircleHandle;
        var container = new GameObject("way points").Transform;
        var positions = new[]
        {
            new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, h), new Vector3(0f, 0f, 2f), new Vector3(-h, 0f, 2f),
            new Vector3(-2f, 0f, 0f), new Vector3(-2f, 0f, -h), new Vector3(0f, 0f, -2f), new Vector3(h, 0f, -2f),
        };
        foreach (var t in Transforms(positions)) t.SetParent(container);
        return container;
    }

    /// <summary>
    /// Results lie from 0 up to but not including the length of 10, so 10 itself becomes 0. More
    /// than one lap is also removed: -21 + 30 = 9.
    /// </summary>
    [Theory]
    [InlineData(-1f, 9f)]
    [InlineData(11f, 1f)]
    [InlineData(5f, 5f)]
    [InlineData(10f, 0f)]
    [InlineData(-21f, 9f)]
    public void PositionsWrapRoundTheLoop(float position, float expected)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var mover = new GameObject("drone").AddComponent<BezierMover>();
        // With no curve measured yet there is no length to wrap by, and the result is 0 for each
        // row.
        Assert.Equal(0f, mover.GetWrappedValue(position));
        mover.Curves[0] = new Bezier(300, StraightLine(10f));

        Assert.Equal(expected, mover.GetWrappedValue(position), 2);
    }

    [Fact]
    public void FliesRoundTheClosedLoopInMovesAndHoversWithoutTouchingTheRaceGenerator()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        EngineRandom.InitState(7);
        float firstDraw = EngineRandom.Value;
        // Seeding again rewinds the generator, so the draw at the end matches firstDraw only if
        // the mover took nothing from it during the flight.
        EngineRandom.InitState(7);
        const float amplitude = 0.1f;
        var mover = new GameObject("drone").AddComponent<BezierMover>(m =>
        {
            m.WayPointContainer = CircleWayPoints();
            m.Speed = 1f;
            m.Frequency = 0.5f;
            m.Amplitude = amplitude;
        });

        int movingFrames = 0, stillFrames = 0;
        Vector3 last = mover.Transform.Position;
        // 1500 frames of 0.02 s make 30 s, long enough for over 100 frames of both kinds.
        for (int frame = 0; frame < 1500; frame++)
        {
            host.Step();
            Vector3 p = mover.Transform.Position;
            if (p == last) stillFrames++;
            else
            {
                movingFrames++;
                Assert.True(IsFinite(p));
                // The circle lies in the xz plane, so the radius leaves out y, which carries the
                // bobbing and is bounded separately by the amplitude.
                Assert.InRange(new Vector2(p.x, p.z).Magnitude(), 1.99f, 2.01f);
                Assert.InRange(p.y, -amplitude - 1e-4f, amplitude + 1e-4f);
            }
            last = p;
        }

        // The full circumference, 2 * pi * 2, or about 12.57. Without the segment from the last
        // way point back to the first it would be about 9.42.
        Assert.Equal(4f * MathF.PI, mover.Curves[0]!.Length, 1);
        Assert.True(movingFrames > 100 && stillFrames > 100, $"moving {movingFrames}, still {stillFrames}");
        Assert.Equal(firstDraw, EngineRandom.Value);
    }

    [Theory]
    [InlineData(-1)] // no container
    [InlineData(0)]
    [InlineData(1)]
    public void TooFewWayPointsLeaveTheObjectInPlace(int wayPoints)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        Debug.ConsoleEnabled = false;
        // Minus one stands for a null container, which differs from an existing container without
        // children.
        var container = wayPoints < 0 ? null : new GameObject("way points").Transform;
        for (int i = 0; i < wayPoints; i++) new GameObject("wp").Transform.SetParent(container);
        var mover = new GameObject("drone").AddComponent<BezierMover>(m =>
        {
            m.WayPointContainer = container;
            m.Speed = 1f;
        });

        host.RunFor(20f);

        Assert.True(IsFinite(mover.Transform.Position));
        Assert.True(mover.Transform.Position.Magnitude() < 1e-4f);
    }
}
