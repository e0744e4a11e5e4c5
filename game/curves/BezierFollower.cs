/*
 * Supplies the base follower's movement with points read from its curve by distance; without a
 * curve, callers get zero vectors.
 */
using Engine;

namespace Kovarin.Curves;

public class BezierFollower : CurveFollower
{
    public override Vector3 Evaluate(float pos, out Vector3 tangent, out Vector3 curvature)
    {
        if (Curve is null)
        {
            tangent = Vector3.Zero;
            curvature = Vector3.Zero;
            return Vector3.Zero;
        }
        return Curve.Evaluate(pos, out tangent, out curvature);
    }
}
