/*
 * Checks how Transform combines local poses into world poses and back, and that world values read
 * once are still right after something above them changes. RotatedScaledPair gives a moved, yawed
 * and scaled parent with one child, and ChainWithChange extends it to four levels and returns a
 * change still to be made. The last tests read the world values, apply that change, read again and
 * compare with a chain worked out from the local poses alone. Each test makes its HeadlessHost
 * before any GameObject.
 */
using Engine.Hosting;
using static Engine.Tests.Math.MathAssert;

namespace Engine.Tests.Math;

public class TransformPoseTests
{
    /// <summary>
    /// The parent sits at (1, 2, 3) with a yaw of 90 degrees and a scale of 2, so an error in
    /// position, rotation or scale each shows up in the child. Needs a live host.
    /// </summary>
    private static (Transform Parent, Transform Child) RotatedScaledPair()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        parent.Rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", parent).Transform;
        return (parent, child);
    }

    [Fact]
    public void ChildPose_CombinesParentPositionRotationAndScale()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (parent, child) = RotatedScaledPair();
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalRotation = Quaternion.Euler(30f, 0f, 0f);
        child.LocalScale = new Vector3(1f, 3f, 1f);

        // Local +X becomes world -Z after the 90 degree yaw, doubled by the parent scale.
        Near(new Vector3(1f, 2f, 1f), child.Position);
        // Euler applies pitch before yaw, so the parent's yaw of 90 on the child's pitch of 30 is
        // simply Euler(30, 90, 0).
        SameRotation(Quaternion.Euler(30f, 90f, 0f), child.Rotation);
        Near(new Vector3(2f, 6f, 2f), child.LossyScale);
        Near(Quaternion.Euler(30f, 90f, 0f) * Vector3.Forward, child.Forward);

        // The world offset from the parent is (4, 0, 0). Undoing the yaw turns +X into local +Z,
        // and dividing by the scale of 2 leaves (0, 0, 2).
        child.Position = new Vector3(5f, 2f, 3f);
        Near(new Vector3(0f, 0f, 2f), child.LocalPosition);
        // A world yaw of 45 under a parent at 90 needs a local yaw of -45.
        child.Rotation = Quaternion.Euler(0f, 45f, 0f);
        SameRotation(Quaternion.Euler(0f, -45f, 0f), child.LocalRotation);
    }

    [Fact]
    public void PointsAndVectors_RoundTripThroughANestedHierarchy()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (parent, child) = RotatedScaledPair();
        // Different scales per axis catch code that scales and rotates in the wrong order, which a
        // uniform scale would hide.
        parent.LocalScale = new Vector3(2f, 0.5f, 1.5f);
        child.LocalPosition = new Vector3(0.5f, -1f, 2f);
        child.LocalRotation = Quaternion.Euler(10f, 20f, 30f);
        var grandchild = new GameObject("grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(1f, 1f, 1f);
        grandchild.LocalScale = new Vector3(1f, 2f, 0.5f);
        var p = new Vector3(0.25f, -0.75f, 1.5f);

        Vector3 world = grandchild.TransformPoint(p);
        Near(grandchild.LocalToWorldMatrix.MultiplyPoint3x4(p), world);
        Near(p, grandchild.InverseTransformPoint(world));
        Near(p, grandchild.WorldToLocalMatrix.MultiplyPoint3x4(world));
        // A vector takes rotation and scale but no translation, unlike the point above.
        Near(grandchild.LocalToWorldMatrix.MultiplyVector(p), grandchild.TransformVector(p));
        Vector3 dir = grandchild.TransformDirection(p);
        // A direction is only rotated, so its length survives the scales in the hierarchy.
        Assert.Equal(p.Magnitude(), dir.Magnitude(), 4);
        Near(p, grandchild.InverseTransformDirection(dir));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseOnlyWhenAsked()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (parent, _) = RotatedScaledPair();
        var mover = new GameObject("mover").Transform;
        mover.Position = new Vector3(4f, 0f, -1f);
        mover.Rotation = Quaternion.Euler(0f, 0f, 45f);
        mover.LocalScale = new Vector3(3f, 3f, 3f);

        // Keeping the world pose means rewriting the local one: a world scale of 3 under a parent
        // scale of 2 becomes 1.5.
        mover.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(4f, 0f, -1f), mover.Position);
        SameRotation(Quaternion.Euler(0f, 0f, 45f), mover.Rotation);
        Near(new Vector3(3f, 3f, 3f), mover.LossyScale);
        Near(new Vector3(1.5f, 1.5f, 1.5f), mover.LocalScale);

        mover.SetParent(null, worldPositionStays: true);
        Near(new Vector3(4f, 0f, -1f), mover.Position);
        Near(new Vector3(3f, 3f, 3f), mover.LocalScale);

        // Without a parent, the local position equals the world one, (4, 0, -1).
        Vector3 localBefore = mover.LocalPosition;
        // Now the local numbers stay and the world pose jumps: (4, 0, -1) is doubled, yawed to
        // (-2, 0, -8) and moved by the parent to (-1, 2, -5).
        mover.SetParent(parent, worldPositionStays: false);
        Near(localBefore, mover.LocalPosition);
        Near(new Vector3(3f, 3f, 3f), mover.LocalScale);
        Near(parent.TransformPoint(localBefore), mover.Position);
    }

    [Fact]
    public void MovesAndTurns_UseTheRequestedFrame()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var t = new GameObject("t").Transform;
        t.Rotation = Quaternion.Euler(0f, 90f, 0f);

        // Without a Space argument the move is along the object's own axes, and its forward is
        // world +X after the yaw.
        t.Translate(new Vector3(0f, 0f, 2f));
        Near(new Vector3(2f, 0f, 0f), t.Position);
        t.Translate(new Vector3(0f, 0f, 2f), Space.World);
        Near(new Vector3(2f, 0f, 2f), t.Position);

        t.Rotate(new Vector3(90f, 0f, 0f));
        Near(Vector3.Down, t.Forward);
        t.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // Forward already lies along world X, so turning about that axis leaves it alone and tips
        // up over to world forward. The same 90 degrees about the object's own X, above, pointed
        // it down.
        t.Rotate(Vector3.Right, 90f, Space.World);
        Near(Vector3.Right, t.Forward);
        Near(Vector3.Forward, t.Up);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1f, 0f, 0f);
        // Both the position and the object itself turn: (1, 0, 0) goes to (0, 0, -1) and forward
        // goes to the right.
        t.RotateAround(Vector3.Zero, Vector3.Up, 90f);
        Near(new Vector3(0f, 0f, -1f), t.Position);
        Near(Vector3.Right, t.Forward);

        // The target is straight above the object, so the usual up vector would be parallel to the
        // view direction; Forward serves as the hint instead.
        t.LookAt(new Vector3(0f, 5f, -1f), Vector3.Forward);
        Near(Vector3.Up, t.Forward);
        t.Up = Vector3.Right;
        Near(Vector3.Right, t.Up);
    }

    /// <summary>
    /// Each name must have an arm in the switch of ChainWithChange, which throws for an unknown
    /// one.
    /// </summary>
    public static TheoryData<string> ChangesAboveAKeptMatrix => new()
    {
        "parent moved", "parent turned", "parent scaled", "grandparent moved", "child moved", "reparented",
        "reparented keeping world pose", "parent turned by Euler angles", "parent set by position and rotation",
    };

    [Theory]
    [MemberData(nameof(ChangesAboveAKeptMatrix))]
    public void WorldMatrix_ReadAgainAfterAChange_MatchesTheChainRebuiltFromScratch(string change)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (leaf, apply) = ChainWithChange(change);
        // These reads come before the change on purpose: they give the transform a chance to keep
        // values that the change must then make stale. Without them the test would cover only a
        // first calculation.
        _ = leaf.LocalToWorldMatrix;
        _ = leaf.Position;
        _ = leaf.Rotation;

        apply();

        Matrix4x4 expected = Matrix4x4.Identity;
        // Walks from the leaf up to the root, multiplying each parent on the left so that its
        // transform acts after the child's.
        for (var t = leaf; t is not null; t = t.Parent)
        {
            expected = Matrix4x4.TRS(t.LocalPosition, t.LocalRotation, t.LocalScale) * expected;
        }
        Matrix4x4 actual = leaf.LocalToWorldMatrix;
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i], actual[i], 4);
        Near(leaf.TransformPoint(Vector3.One), actual.MultiplyPoint3x4(Vector3.One));
        AssertPoseIsTheChains(leaf);
    }

    // The world position and rotation are kept apart from the matrix: read without it, they must follow a change too.
    [Theory]
    [MemberData(nameof(ChangesAboveAKeptMatrix))]
    public void WorldPositionAndRotation_ReadAgainAfterAChange_AreTheChainsWorkedOutAfresh(string change)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (leaf, apply) = ChainWithChange(change);
        _ = leaf.Position;
        _ = leaf.Rotation;
        // The parent is read as well, so that a value kept at a middle level is also put to the
        // test.
        _ = leaf.Parent!.Position;

        apply();

        AssertPoseIsTheChains(leaf);
        AssertPoseIsTheChains(leaf.Parent!);
    }

    // Bit for bit what the chain of local poses gives, worked out without any kept value.
    private static void AssertPoseIsTheChains(Transform t)
    {
        Vector3 position = t.LocalPosition;
        Quaternion rotation = t.LocalRotation;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // Each level scales, rotates and then translates the point from the level below;
            // changing that order gives a different position.
            position = p.LocalRotation * Vector3.Scale(p.LocalScale, position) + p.LocalPosition;
            rotation = p.LocalRotation * rotation;
        }
        Vector3 actual = t.Position;
        // Tuples of components compare floats exactly, with no tolerance. Transform must therefore
        // do the same operations in the same order as the loop above, since even a regrouping that
        // is equal on paper can change the last bit.
        Assert.Equal((position.x, position.y, position.z), (actual.x, actual.y, actual.z));
        Quaternion actualRotation = t.Rotation;
        Assert.Equal((rotation.x, rotation.y, rotation.z, rotation.w), (actualRotation.x, actualRotation.y, actualRotation.z, actualRotation.w));
    }

    /// <summary>
    /// Builds grandparent, parent, child and leaf, with other standing apart as a new parent. The
    /// change is returned as an action and not run here, so the caller can read the world values
    /// first. Some changes act several levels above the leaf, so they have to reach it through the
    /// transforms between.
    /// </summary>
    private static (Transform Leaf, Action Apply) ChainWithChange(string change)
    {
        var (parent, child) = RotatedScaledPair();
        var grandparent = new GameObject("grandparent").Transform;
        parent.SetParent(grandparent);
        child.LocalPosition = new Vector3(0.5f, -1f, 2f);
        var leaf = new GameObject("leaf", child).Transform;
        leaf.LocalPosition = new Vector3(1f, 1f, 1f);
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-3f, 1f, 0f);
        other.Rotation = Quaternion.Euler(0f, 0f, 30f);
        // In the case that keeps the world pose, reparenting alone would leave the leaf where it
        // was and an outdated value would still look right; turning other afterwards makes it
        // move.
        Action apply = change switch
        {
            "parent moved" => () => parent.LocalPosition += new Vector3(0f, 4f, 0f),
            "parent turned" => () => parent.LocalRotation = Quaternion.Euler(10f, 20f, 30f),
            "parent scaled" => () => parent.LocalScale = new Vector3(1f, 3f, 0.5f),
            "grandparent moved" => () => grandparent.Position = new Vector3(7f, 0f, -2f),
            "child moved" => () => child.LocalPosition = Vector3.Zero,
            "reparented" => () => child.SetParent(other, worldPositionStays: false),
            "reparented keeping world pose" => () => { child.SetParent(other); other.Rotate(0f, 45f, 0f); },
            "parent turned by Euler angles" => () => parent.LocalEulerAngles = new Vector3(0f, 0f, 90f),
            "parent set by position and rotation" => () => parent.SetLocalPositionAndRotation(Vector3.One, Quaternion.Euler(5f, 0f, 0f)),
            _ => throw new ArgumentOutOfRangeException(nameof(change), change, null),
        };
        return (leaf, apply);
    }
}
