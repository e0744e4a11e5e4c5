using Engine;

namespace Kovarin.Curves;

/// <summary>
/// A path sampled once into a table of points with accumulated arc length and read by distance along it.
/// </summary>
public abstract class Curve : ISampleable
{
    public const float MaxBankAngle = 45f;

    private const float BankCurvatureScale = 0.3f;

    public ControlPoint[] ControlPoints = Array.Empty<ControlPoint>();

    /// <summary>The sample table; null until built.</summary>
    public CurvePoint[]? CurvePoints;

    public BankingMode BankMode = BankingMode.Manual;

    /// <summary>Samples per segment.</summary>
    public int Resolution;

    /// <summary>Total arc length in world units.</summary>
    public float Length;

    // Editor drawing settings; nothing in the game draws them.
    public float DebugLineLength = 1f;
    public DebugDrawLine DebugDrawLines = DebugDrawLine.ControlPoints | DebugDrawLine.Spline;
    public Color SplineColor = Color.Blue;
    public Color NormalColor = Color.Red;
    public Color TangentColor = Color.Cyan;
    public Color CurvatureColor = Color.Green;
    public Color BankColor = Color.Magenta;

    protected Curve(int resolution, IReadOnlyList<Transform> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        Resolution = resolution;
    }

    public abstract void MeasureCurve();

    /// <summary>The position alone at distance <paramref name="t"/> from the start.</summary>
    public abstract Vector3 Evaluate(float t);

    /// <summary>Position, first and second derivative at distance <paramref name="posOnCurve"/> from the start.</summary>
    public abstract Vector3 Evaluate(float posOnCurve, out Vector3 tangent, out Vector3 curvature);

    public abstract CurvePoint[] GetCurvePoints();

    public virtual float GetBankUserAngle(float posOnCurve, Vector3 tangent, Vector3 curvature, float maxBank) => 0f;

    /// <summary>
    /// Bank from how sharply the curve turns: up to <paramref name="maxBank"/> degrees, leaning into the turn.
    /// </summary>
    public static float GetBankAngle(Vector3 tangent, Vector3 curvature, float maxBank)
    {
        float speed = tangent.Magnitude();
        // A cusp has no direction to lean from.
        if (speed <= Vector3.NormalizeThreshold) return 0f;
        float k = Mathf.Clamp01((1f - Vector3.Dot(tangent.Normalized, curvature.Normalized))
            * curvature.Magnitude() / speed * BankCurvatureScale);
        float angle = Mathf.Lerp(0f, maxBank, k);
        return Vector3.Dot(Vector3.Cross(Vector3.Up, curvature), tangent) < 0f ? -angle : angle;
    }

    public float GetBankAngle(float posOnCurve, Vector3 tangent, Vector3 curvature, float maxBank) => BankMode switch
    {
        BankingMode.Auto => GetBankAngle(tangent, curvature, maxBank),
        BankingMode.Manual => GetBankUserAngle(posOnCurve, tangent, curvature, maxBank),
        _ => 0f,
    };

    /// <summary>
    /// <paramref name="resolution"/> + 1 positions spread evenly by distance over the whole curve, the first at
    /// <paramref name="controlPoints"/>[0].
    /// </summary>
    public static Vector3[] GetCurvePositions(Curve curve, int resolution, IReadOnlyList<Transform> controlPoints)
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(controlPoints);
        resolution = Math.Max(0, resolution);
        var positions = new Vector3[resolution + 1];
        positions[0] = controlPoints.Count > 0 ? controlPoints[0].Position : curve.Evaluate(0f);
        for (int i = 1; i <= resolution; i++)
        {
            positions[i] = curve.Evaluate((float)i / resolution * curve.Length);
        }
        return positions;
    }
}
