/*
 * Compares vectors by distance and rotations by angle within a tolerance, since computed floats
 * rarely match exactly, and puts both values in the failure message.
 */
namespace Engine.Tests.Math;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")}");

    /// <summary>Same rotation (q and -q count as equal).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Quaternion.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual}");
}
