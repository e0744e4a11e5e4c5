using Engine;
using Kovarin.Curves;

namespace Velquar.Tests.Curves;

/// <summary>Control transforms for the curves the tests read. Call inside a headless host.</summary>
internal static class CurveFixtures
{
    /// <summary>Bezier handle length, relative to the radius, that best fits a quarter circle.</summary>
    public const float QuarterCircleHandle = 0.5522847f;

    public static Transform[] Transforms(params Vector3[] positions)
    {
        var result = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            result[i] = new GameObject("cp" + i).Transform;
            result[i].Position = positions[i];
        }
        return result;
    }

    /// <summary>From the origin along +x, handles a third of the way in: the parameter runs at constant speed.</summary>
    public static Transform[] StraightLine(float length) => Transforms(
        Vector3.Zero, new Vector3(length / 3f, 0f, 0f),
        new Vector3(length, 0f, 0f), new Vector3(length * 4f / 3f, 0f, 0f));

    /// <summary>In the xz plane from (r, 0, 0) to (0, 0, r), counter-clockwise seen from above.</summary>
    public static Transform[] QuarterCircle(float r)
    {
        float h = QuarterCircleHandle * r;
        return Transforms(new Vector3(r, 0f, 0f), new Vector3(r, 0f, h), new Vector3(0f, 0f, r), new Vector3(-h, 0f, r));
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F4}, got {actual:F4}");
    }
}
