using Engine;

namespace Kovarin.Curves;

/// <summary>A line that can be read at a position, giving the point with its tangent and curvature.</summary>
public interface ISampleable
{
    Vector3 Evaluate(float pos, out Vector3 tangent, out Vector3 curvature);
}
