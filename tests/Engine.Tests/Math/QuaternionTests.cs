/*
 * Fixes the rotation conventions the engine relies on: left-handed axes with Y up, Euler angles
 * applied Z then X then Y, and products whose right operand acts first. Rotations are mostly
 * compared through SameRotation or by what they do to a vector, because q and -q, or different
 * Euler triples, can describe the same turn.
 */
using static Engine.Tests.Math.MathAssert;

namespace Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// At a pitch of 90 or -90 degrees yaw and roll turn about the same axis, so the angles read
    /// back may differ from those given. The test therefore rebuilds a rotation from them and
    /// compares that.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -100f)]
    [InlineData(89.5f, 10f, 5f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, -60f, 0f)]
    [InlineData(0f, 0f, 359f)]
    [InlineData(720f, -370f, 181f)]
    public void EulerAngles_RoundTripToTheSameRotationWithAnglesIn0To360(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.EulerAngles;
        // The upper bound lies just under 360, so a full turn must read back as 0.
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        SameRotation(q, Quaternion.Euler(e), 0.05f);
    }

    [Fact]
    public void EulerAngles_ReadsBackSmallAnglesAsGiven()
    {
        Near(new Vector3(10f, 20f, 30f), Quaternion.Euler(10f, 20f, 30f).EulerAngles, 1e-3f);
        // A negative pitch comes back as its equivalent in the 0 to 360 range.
        Near(new Vector3(350f, 0f, 0f), Quaternion.Euler(-10f, 0f, 0f).EulerAngles, 1e-3f);
    }

    [Fact]
    public void Euler_TurnsAboutZThenXThenY()
    {
        // Right: X leaves it, then 90 about Y takes it to Back (Y first would give Up).
        Near(Vector3.Back, Quaternion.Euler(90f, 90f, 0f) * Vector3.Right);
        // Up: 90 about Z takes it to Left, then 90 about Y to Forward.
        Near(Vector3.Forward, Quaternion.Euler(0f, 90f, 90f) * Vector3.Up);
        // Left-handed, Y up: yaw 90 turns forward to the right, pitch 90 turns it down.
        Near(Vector3.Right, Quaternion.Euler(0f, 90f, 0f) * Vector3.Forward);
        Near(Vector3.Down, Quaternion.Euler(90f, 0f, 0f) * Vector3.Forward);

        // The rightmost factor acts first, so this product spells out Z, then X, then Y.
        Quaternion composed = Quaternion.AngleAxis(-50f, Vector3.Up) * Quaternion.AngleAxis(25f, Vector3.Right) * Quaternion.AngleAxis(70f, Vector3.Forward);
        SameRotation(composed, Quaternion.Euler(25f, -50f, 70f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0.3f, -0.5f, 2f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)] // up parallel to forward
    public void LookRotation_PointsForwardAlongTheDirectionWithUpTowardsUp(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = Quaternion.LookRotation(forward, up);
        Near(forward.Normalized, q * Vector3.Forward);
        Vector3 upAxis = q * Vector3.Up;
        // The resulting up axis is perpendicular to forward in each case, even when the up hint is
        // not.
        Assert.Equal(0f, Vector3.Dot(upAxis, forward.Normalized), 4);
        // When up is parallel to forward their cross product is zero and the roll is not
        // determined, so only the forward direction and the right angle can be checked.
        if (Vector3.Cross(up, forward).Magnitude() > 1e-3f)
        {
            Assert.True(Vector3.Dot(upAxis, up) > 0f);
            Near(Vector3.Cross(up, forward).Normalized, q * Vector3.Right);
        }
    }

    [Fact]
    public void LookRotation_OfZeroIsIdentity() =>
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.Up));

    [Fact]
    public void Slerp_HitsBothEndsAndClampsT()
    {
        Quaternion a = Quaternion.Euler(0f, 10f, 0f);
        Quaternion b = Quaternion.Euler(0f, 130f, 0f);
        SameRotation(a, Quaternion.Slerp(a, b, 0f));
        SameRotation(b, Quaternion.Slerp(a, b, 1f));
        SameRotation(b, Quaternion.Slerp(a, b, 3f));
        SameRotation(a, Quaternion.Slerp(a, b, -1f));
        // From 10 to 130 degrees is a turn of 120, so halfway is 10 + 60 = 70.
        SameRotation(Quaternion.Euler(0f, 70f, 0f), Quaternion.Slerp(a, b, 0.5f));
        // The short way round even when b is given with the opposite sign.
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        // A quarter of the same 120 degree turn is 30, giving 40.
        SameRotation(Quaternion.Euler(0f, 40f, 0f), Quaternion.Slerp(a, negB, 0.25f));
    }

    [Fact]
    public void Product_AppliesTheRightOperandFirst()
    {
        Quaternion a = Quaternion.Euler(30f, 0f, 0f);
        Quaternion b = Quaternion.Euler(0f, 0f, 80f);
        var v = new Vector3(0.2f, -1f, 3f);
        // The right side is evaluated from the left as (a * b) * v, so this shows that the
        // combined rotation equals applying b and then a.
        Near(a * (b * v), a * b * v);
        SameRotation(Quaternion.Identity, Quaternion.Inverse(a) * a);
    }

    /// <summary>
    /// For opposite directions the cross product is zero and gives no axis, and for equal ones
    /// there is nothing to turn; both must still land on the target.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -2f)] // opposite
    [InlineData(0f, 2f, 0f, 0f, 1f, 0f)] // same direction
    public void FromToRotation_TakesOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        // The inputs have different lengths and a rotation keeps length, so both sides are
        // normalized.
        Near(to.Normalized, Quaternion.FromToRotation(from, to) * from.Normalized);
    }

    [Fact]
    public void AngleAndRotateTowards_MeasureAndLimitTheTurn()
    {
        Quaternion from = Quaternion.Identity;
        // The axis is not of unit length, yet the angle must still come out as 90.
        Quaternion to = Quaternion.AngleAxis(90f, new Vector3(1f, 1f, 0f));
        Assert.Equal(90f, Quaternion.Angle(from, to), 3);
        Assert.Equal(30f, Quaternion.Angle(from, Quaternion.RotateTowards(from, to, 30f)), 3);
        // A limit larger than the 90 degrees left stops at the target instead of passing it.
        SameRotation(to, Quaternion.RotateTowards(from, to, 200f));
    }
}
