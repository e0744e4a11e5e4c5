/*
 * Builds Bezier curves from control transforms that are too few, odd in number, coincident or
 * repeated, and checks that reading them gives finite values instead of NaN or infinity. The
 * transforms come in pairs, a point and then its outgoing handle; that handle mirrored through the
 * point shapes the segment arriving there. Tests that build a curve open a headless host first,
 * because the transforms belong to game objects. The rest cover distances before the start, sample
 * counts below two and banking where the tangent vanishes.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Curves;
using static Velquar.Tests.Curves.CurveFixtures;

namespace Velquar.Tests.Curves;

/// <summary>Input the scene can hand over by mistake: the curve stays finite and readable.</summary>
public class BezierDegenerateTests
{
    /// <summary>
    /// The last value is the expected number of control points, one per complete pair: five
    /// transforms give 5 / 2 = 2, and a lone transform gives 0.
    /// </summary>
    public static TheoryData<string, Vector3[], int> Inputs => new()
    {
        { "no transforms", Array.Empty<Vector3>(), 0 },
        { "one transform", new[] { new Vector3(1f, 2f, 3f) }, 0 },
        { "one point with its handle", new[] { new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 3f) }, 1 },
        { "odd last transform", new[] { Vector3.Zero, Vector3.Right, new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f), Vector3.One }, 2 },
        { "all coincident", new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One }, 3 },
        {
            "a repeated point in the middle",
            new[] { Vector3.Zero, Vector3.Right, new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f),
                new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(7f, 0f, 0f) },
            4
        },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void EvaluatesToFiniteValuesEverywhere(string name, Vector3[] positions, int controlPoints)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        Debug.ConsoleEnabled = false;
        var curve = new Bezier(30, Transforms(positions));

        Assert.Equal(controlPoints, curve.ControlPoints.Length);
        Assert.True(float.IsFinite(curve.Length) && curve.Length >= 0f, name);
        // Besides the non-finite distances, the values close in on 3, where the line with the
        // repeated point has its zero-length segment and interpolation could divide 0 by 0.
        foreach (float d in new[] { float.NegativeInfinity, -1f, 0f, 0.5f, 2.9999f, 3f, 4f, 100f, float.NaN })
        {
            Vector3 p = curve.Evaluate(d, out var tangent, out var curvature);
            Assert.True(IsFinite(p) && IsFinite(tangent) && IsFinite(curvature), $"{name} at {d}");
        }
        foreach (var s in curve.GetCurvePoints())
        {
            Assert.True(IsFinite(s.Position) && IsFinite(s.Normal) && float.IsFinite(s.Bank), name);
        }
    }

    [Fact]
    public void ACurveOfOnePointIsThatPoint()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(30, Transforms(new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 3f)));

        Assert.Equal(0f, curve.Length);
        Assert.Single(curve.GetCurvePoints());
        // Distance 5 is past the length of 0, so the single sample comes back. Its tangent is zero
        // although the handle is one unit away, as there is no segment to give a direction.
        Assert.Equal(new Vector3(1f, 2f, 3f), curve.Evaluate(5f, out var tangent, out _));
        Assert.Equal(Vector3.Zero, tangent);
    }

    [Fact]
    public void ARepeatedPointDoesNotBreakTheLine()
    {
        // The middle segment, from (3, 0, 0) to itself with both handles there too, has length 0.
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(30, Transforms(
            Vector3.Zero, Vector3.Right, new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f),
            new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(7f, 0f, 0f)));

        // The segments add up to 3 + 0 + 3, so distance still equals x on both sides of the
        // collapsed one.
        Assert.Equal(6f, curve.Length, 3);
        foreach (float d in new[] { 1f, 2.999f, 3f, 3.001f, 5f })
        {
            AssertNear(new Vector3(d, 0f, 0f), curve.Evaluate(d), 5e-3f);
        }
    }

    /// <summary>
    /// NaN has its own row because NaN &lt; 0 is false, so a plain check for negative distances
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.001f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void BeforeTheStartIsTheStart(float distance)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(30, QuarterCircle(2f));
        AssertNear(new Vector3(2f, 0f, 0f), curve.Evaluate(distance), 1e-6f);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    [InlineData(1)]
    public void TooFewSamplesPerSegmentAreRaisedToTwo(int resolution)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        Debug.ConsoleEnabled = false;
        var curve = new Bezier(resolution, StraightLine(3f));

        Assert.Equal(2, curve.Resolution);
        // One segment of two samples plus the end point stored again: 2 * 1 + 1 = 3.
        Assert.Equal(3, curve.GetCurvePoints().Length);
        Assert.Equal(3f, curve.Length, 4);
        AssertNear(new Vector3(1f, 0f, 0f), curve.Evaluate(1f), 1e-4f);
    }

    /// <summary>
    /// The last row has a tangent that is tiny but not zero: a bend formula dividing by its cubed
    /// length would divide by about 1e-21.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1e-7f, 1f)]
    public void BankingAtACuspIsLevel(float tangentLength, float curvatureLength)
    {
        Assert.Equal(0f, Curve.GetBankAngle(Vector3.Right * tangentLength, Vector3.Forward * curvatureLength, 45f));
    }
}
