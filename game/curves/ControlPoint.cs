using Engine;

namespace Kovarin.Curves;

/// <summary>A point the curve passes through and the handle that sets its outgoing direction.</summary>
public class ControlPoint
{
    public Transform Point;
    public Transform Tangent;

    /// <summary>Arc length from the curve's start to <see cref="Point"/>, written when the sample table is built.</summary>
    public float DistanceOnCurve;

    public ControlPoint(Transform point, Transform tangent)
    {
        Point = point;
        Tangent = tangent;
    }
}
