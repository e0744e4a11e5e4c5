using Engine;

namespace Kovarin.Curves;

/// <summary>
/// Piecewise cubic Bezier through scene transforms given as (point, outgoing handle) pairs. Each point's handle,
/// mirrored through the point, is also its incoming handle, so the curve is smooth through every point.
/// The table of samples fixes the distance-to-parameter mapping; positions are always read from the transforms.
/// </summary>
public class Bezier : Curve
{
    private const int MinResolution = 2;

    public Bezier(int resolution, IReadOnlyList<Transform> controlPoints) : base(resolution, controlPoints)
    {
        if (Resolution < MinResolution)
        {
            Debug.LogWarning($"A Bezier needs at least {MinResolution} samples per segment, got {resolution}; using {MinResolution}.");
            Resolution = MinResolution;
        }
        var points = new ControlPoint[controlPoints.Count / 2];
        for (int k = 0; k < points.Length; k++)
        {
            var point = controlPoints[2 * k] ?? throw new ArgumentException($"Control transform {2 * k} is null.", nameof(controlPoints));
            var handle = controlPoints[2 * k + 1] ?? throw new ArgumentException($"Control transform {2 * k + 1} is null.", nameof(controlPoints));
            points[k] = new ControlPoint(point, handle);
        }
        ControlPoints = points;
        if (points.Length < 2)
        {
            Debug.LogWarning($"A Bezier needs at least two control points (point and handle each), got {controlPoints.Count} transforms; its length is 0.");
        }
        SplineColor = Color.Cyan;
        MeasureCurve();
    }

    public override void MeasureCurve()
    {
        var samples = GetCurvePoints();
        Length = samples.Length > 0 ? samples[^1].DistanceOnCurve : 0f;
    }

    public override Vector3 Evaluate(float t) => Evaluate(t, out _, out _);

    public override Vector3 Evaluate(float posOnCurve, out Vector3 tangent, out Vector3 curvature)
    {
        var samples = GetCurvePoints();
        if (samples.Length == 0)
        {
            tangent = Vector3.Zero;
            curvature = Vector3.Zero;
            return Vector3.Zero;
        }
        if (posOnCurve >= Length || ControlPoints.Length < 2)
        {
            var last = samples[^1];
            tangent = last.Tangent;
            curvature = last.Curvature;
            return last.Position;
        }
        // Before the start (or not a number): the start. A follower wrapping round can ask for a small negative distance.
        if (!(posOnCurve > 0f)) posOnCurve = 0f;

        int s = FindSegment(posOnCurve);
        float segmentStart = ControlPoints[s].DistanceOnCurve;
        float t = GetLinearTimeOnCurveSegment(posOnCurve - segmentStart, segmentStart, s);
        GetSegment(s, out var p0, out var p1, out var p2, out var p3);
        return Evaluate_Cubic(t, p0, p1, p2, p3, out tangent, out curvature);
    }

    public override CurvePoint[] GetCurvePoints() => CurvePoints ??= BuildCurvePoints();

    /// <summary>Forgets the sample table; the next read rebuilds it from where the transforms are then.</summary>
    public void Clear() => CurvePoints = null;

    /// <summary>
    /// The roll of the control points' own transforms (their z angle), interpolated by distance between the two
    /// points around <paramref name="posOnCurve"/> and held within <paramref name="maxBank"/>.
    /// </summary>
    public override float GetBankUserAngle(float posOnCurve, Vector3 tangent, Vector3 curvature, float maxBank)
    {
        if (ControlPoints.Length < 2) return 0f;
        GetCurvePoints();
        if (!(posOnCurve > 0f)) posOnCurve = 0f;
        int s = FindSegment(posOnCurve);
        var from = ControlPoints[s];
        var to = ControlPoints[s + 1];
        float k = Mathf.InverseLerp(from.DistanceOnCurve, to.DistanceOnCurve, posOnCurve);
        float angle = Mathf.LerpAngle(Roll(from.Point), Roll(to.Point), k);
        return Mathf.Clamp(angle, -maxBank, maxBank);
    }

    private static float Roll(Transform point) => Mathf.DeltaAngle(0f, point.EulerAngles.z);

    private CurvePoint[] BuildCurvePoints()
    {
        int n = ControlPoints.Length;
        if (n == 0) return Array.Empty<CurvePoint>();

        var previous = new CurvePoint { Position = ControlPoints[0].Point.Position };
        ControlPoints[0].DistanceOnCurve = 0f;
        if (n == 1) return new[] { previous };

        int r = Resolution;
        var samples = new CurvePoint[r * (n - 1) + 1];
        float distance = 0f;
        Vector3 p0, p1, p2, p3;
        for (int s = 0; s < n - 1; s++)
        {
            GetSegment(s, out p0, out p1, out p2, out p3);
            for (int j = 0; j < r; j++)
            {
                float t = (float)j / (r - 1);
                samples[s * r + j] = GetPointOnCurve(t, p0, p1, p2, p3, ref distance, ref previous);
            }
            ControlPoints[s + 1].DistanceOnCurve = distance;
        }
        GetSegment(n - 2, out p0, out p1, out p2, out p3);
        samples[(n - 1) * r] = GetPointOnCurve(1f, p0, p1, p2, p3, ref distance, ref previous);
        FixNormals(samples);
        return samples;
    }

    private static CurvePoint GetPointOnCurve(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        ref float distance, ref CurvePoint previous)
    {
        var sample = new CurvePoint();
        sample.Position = Evaluate_Cubic(t, p0, p1, p2, p3, out sample.Tangent, out sample.Curvature);
        sample.Bank = GetBankAngle(sample.Tangent, sample.Curvature, MaxBankAngle);
        var normal = Vector3.Normalize(Vector3.Cross(sample.Curvature, sample.Tangent));
        // Keep the normal on one side so it does not flip where the bend changes direction.
        if (Vector3.Dot(normal, previous.Normal) < 0f) normal = -normal;
        sample.Normal = normal;
        distance += Vector3.Distance(previous.Position, sample.Position);
        sample.DistanceOnCurve = distance;
        previous = sample;
        return sample;
    }

    /// <summary>Straight samples take the normal of the next bend; with no bend after them they stay zero.</summary>
    private static void FixNormals(CurvePoint[] samples)
    {
        Vector3 next = Vector3.Zero;
        for (int i = samples.Length - 1; i >= 0; i--)
        {
            if (samples[i].Normal == Vector3.Zero) samples[i].Normal = next;
            else next = samples[i].Normal;
        }
    }

    /// <summary>Last control point at or before <paramref name="posOnCurve"/> that starts a segment.</summary>
    private int FindSegment(float posOnCurve)
    {
        int s = 0;
        for (int k = 1; k < ControlPoints.Length - 1 && ControlPoints[k].DistanceOnCurve <= posOnCurve; k++) s = k;
        return s;
    }

    /// <summary>
    /// The segment parameter at distance <paramref name="pos"/> into segment <paramref name="s"/>, linear between
    /// the segment's samples.
    /// </summary>
    private float GetLinearTimeOnCurveSegment(float pos, float segmentStart, int s)
    {
        int c = Resolution - 1;
        if (c <= 0) return 0f;
        var samples = CurvePoints!;
        int first = s * Resolution;
        for (int i = 0; i < c; i++)
        {
            float a = samples[first + i].DistanceOnCurve - segmentStart;
            float b = samples[first + i + 1].DistanceOnCurve - segmentStart;
            if (pos < b) return Mathf.Lerp((float)i / c, (float)(i + 1) / c, Mathf.InverseLerp(a, b, pos));
        }
        // Past the segment's last sample: rounding at its very end, or a table rebuilt shorter than Length.
        return 1f;
    }

    private void GetSegment(int s, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        var from = ControlPoints[s];
        var to = ControlPoints[s + 1];
        p0 = from.Point.Position;
        p1 = from.Tangent.Position;
        p3 = to.Point.Position;
        p2 = 2f * p3 - to.Tangent.Position;
    }

    private static Vector3 Evaluate_Cubic(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    private static Vector3 Evaluate_Cubic(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 tangent)
    {
        float u = 1f - t;
        tangent = 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
        return Evaluate_Cubic(t, p0, p1, p2, p3);
    }

    private static Vector3 Evaluate_Cubic(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        out Vector3 tangent, out Vector3 curvature)
    {
        curvature = 6f * (1f - t) * (p2 - 2f * p1 + p0) + 6f * t * (p3 - 2f * p2 + p1);
        return Evaluate_Cubic(t, p0, p1, p2, p3, out tangent);
    }
}
