/*
 * Pins the tolerances, sign conventions and limits of the vector types. The tests are independent
 * and use constant inputs. Near compares approximately, whereas Equals is used where a result must
 * be exactly zero.
 */
using static Engine.Tests.Math.MathAssert;

namespace Engine.Tests.Math;

public class VectorTests
{
    /// <summary>
    /// The limit applies to the squared distance: 7e-6 squared is 4.9e-11, under 1e-10. Adding 1e-5
    /// to 1f rounds to about 1.0014e-5, whose square lies just above it.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, true)]
    [InlineData(7e-6f, true)]
    [InlineData(1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Equality_HoldsWithinASquaredDistanceOf1e10(float offset, bool equal)
    {
        var a = new Vector3(1f, 2f, 3f);
        Assert.Equal(equal, a == a + new Vector3(offset, 0f, 0f));
        Assert.Equal(equal, new Vector2(1f, 2f) == new Vector2(1f + offset, 2f));
    }

    [Fact]
    public void Normalize_GivesZeroBelowLength1e5()
    {
        // Equals is needed because == would accept the unnormalized input as zero: 9e-6 squared is
        // 8.1e-11.
        Assert.True(Vector3.Normalize(new Vector3(9e-6f, 0f, 0f)).Equals(Vector3.Zero));
        Near(Vector3.Right, Vector3.Normalize(new Vector3(2e-5f, 0f, 0f)), 1e-6f);
        Assert.True(new Vector2(0f, 5e-6f).Normalized.Equals(Vector2.Zero));
    }

    [Fact]
    public void CrossAndSignedAngle_FollowTheLeftHandedFrame()
    {
        Near(Vector3.Right, Vector3.Cross(Vector3.Up, Vector3.Forward));
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Right, Vector3.Up), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Left, Vector3.Up), 3);
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.Right, Vector2.Up), 3);
        // A zero vector has no direction, and the angle is then 0 rather than NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.Up));
    }

    [Fact]
    public void ProjectionsAndMoves_SplitAndLimitVectors()
    {
        var v = new Vector3(3f, 4f, 5f);
        Near(new Vector3(0f, 4f, 0f), Vector3.Project(v, new Vector3(0f, 2f, 0f)));
        Near(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, Vector3.Up));
        Near(new Vector3(1f, 0f, 0f), Vector3.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f));
        // The step of 5 exceeds the distance of 2, so the move stops at the target.
        Near(new Vector3(2f, 0f, 0f), Vector3.MoveTowards(Vector3.Zero, new Vector3(2f, 0f, 0f), 5f));
    }

    [Fact]
    public void Slerp_TurnsDirectionAndBlendsLength()
    {
        // Lengths 1 and 3 blend to 2 while the 90 degree turn is halved to 45.
        Vector3 mid = Vector3.Slerp(Vector3.Right, Vector3.Forward * 3f, 0.5f);
        Assert.Equal(2f, mid.Magnitude(), 4);
        Assert.Equal(45f, Vector3.Angle(Vector3.Right, mid), 2);
        Near(Vector3.Forward * 3f, Vector3.Slerp(Vector3.Right, Vector3.Forward * 3f, 1f));
    }
}
