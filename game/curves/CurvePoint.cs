using Engine;

namespace Kovarin.Curves;

/// <summary>One sample of a curve's table.</summary>
public class CurvePoint
{
    public Vector3 Position;

    /// <summary>First derivative by the segment parameter.</summary>
    public Vector3 Tangent;

    /// <summary>Second derivative by the segment parameter.</summary>
    public Vector3 Curvature;

    /// <summary>Unit vector, or zero where the curve is straight and nothing later bends.</summary>
    public Vector3 Normal;

    /// <summary>Degrees.</summary>
    public float Bank;

    /// <summary>Accumulated arc length from the curve's start.</summary>
    public float DistanceOnCurve;
}
