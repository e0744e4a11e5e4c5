/*
 * Bit flags that combine by OR: ControlPoints | Spline gives 3.
 */
namespace Kovarin.Curves;

[Flags]
public enum DebugDrawLine
{
    ControlPoints = 1,
    Spline = 2,
    Normal = 4,
    Tangent = 8,
    Curvature = 16,
    Bank = 32,
}
