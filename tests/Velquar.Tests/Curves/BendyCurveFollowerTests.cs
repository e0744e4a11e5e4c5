/*
 * Checks how BendyCurveFollower lays a chain of bones along a curve: their spacing, clamping at
 * the ends, facing and up direction. Chain builds a follower whose bones are children of a
 * separate container, and Bone reads them back by index. A test creates its HeadlessHost first,
 * sets a spacing, calls SetPosOnCurve once per follower and then compares the transforms.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin.Curves;
using static Velquar.Tests.Curves.CurveFixtures;
using MainCamera = Kovarin.Service.MainCameraService.MainCameraService;

namespace Velquar.Tests.Curves;

public class BendyCurveFollowerTests
{
    /// <summary>
    /// Container and flag are set in the initialiser, so they are there from the component's start.
    /// The container is not a child of the follower, so the follower's own transform does not move
    /// the bones.
    /// </summary>
    private static BendyCurveFollower Chain(string name, int bones, bool rotateAlongCurve = true)
    {
        var container = new GameObject(name + " bones").Transform;
        for (int i = 0; i < bones; i++) new GameObject("bone" + i).Transform.SetParent(container);
        return new GameObject(name).AddComponent<BendyCurveFollower>(f =>
        {
            f.BoneContainer = container;
            f.RotateAlongCurve = rotateAlongCurve;
        });
    }

    private static Transform Bone(BendyCurveFollower f, int i) => f.BoneContainer!.GetChild(i);

    /// <summary>A line read by a 0..1 parameter with no tangent, as the fence's noisy line is.</summary>
    private sealed class ParameterLine : ISampleable
    {
        /// <summary>
        /// The zero tangent gives a follower no direction to turn to, leaving the positions of
        /// neighbouring bones as the only source of one.
        /// </summary>
        public Vector3 Evaluate(float pos, out Vector3 tangent, out Vector3 curvature)
        {
            tangent = Vector3.Zero;
            curvature = Vector3.Zero;
            return new Vector3(10f * Mathf.Clamp01(pos), 0f, 0f);
        }
    }

    /// <summary>
    /// Positions are clamped to the line, 0 to 10, bone by bone. From -1.5 the bones would stand at
    /// -1.5, -0.5, 0.5 and 1.5, and the first two end at 0; from 8 the last would stand at 11 and
    /// ends at 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0.5f, 1.5f, 2.5f, 3.5f })]
    [InlineData(-1.5f, new[] { 0f, 0f, 0.5f, 1.5f })]
    [InlineData(8f, new[] { 8f, 9f, 10f, 10f })]
    public void BonesSitOneSpacingApartFromThePosition(float posOnCurve, float[] expectedX)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var curve = new Bezier(300, StraightLine(10f));
        var follower = Chain("ribbon", 4);

        follower.SetLength(6f);
        follower.SetPosOnCurve(posOnCurve, curve);

        // Length 6 over four bones must give a spacing of 1, not 1.5 (a share per bone) or 2 (a
        // share per gap).
        Assert.Equal(1f, follower.Spacing);
        for (int i = 0; i < 4; i++) AssertNear(new Vector3(expectedX[i], 0f, 0f), Bone(follower, i).Position, 2e-3f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void BonesFaceAlongTheLineWithTheirUpTowardsTheCamera(bool rotateAlongCurve, bool withCamera)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        if (withCamera)
        {
            var cameraObject = new GameObject("AR Camera");
            cameraObject.Transform.Position = new Vector3(2f, 0f, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            new GameObject("Camera Service").AddComponent<MainCamera>(s => s._camera = camera);
        }
        var follower = Chain("ribbon", 4, rotateAlongCurve);
        follower.Spacing = 1f;

        follower.SetPosOnCurve(0.5f, new Bezier(300, StraightLine(10f)));

        // The camera is also offset along x, yet the expected up is exactly Back: up stays at
        // right angles to the line, so the part of the camera direction along it drops out.
        Vector3 up = withCamera ? Vector3.Back : Vector3.Up;
        for (int i = 0; i < 4; i++)
        {
            AssertNear(Vector3.Right, Bone(follower, i).Forward, 1e-3f);
            AssertNear(up, Bone(follower, i).Up, 1e-3f);
        }
    }

    [Fact]
    public void OnABendEachBoneFacesTheNextAndTheLastCopiesTheOneBefore()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var follower = Chain("ribbon", 5);
        follower.Spacing = 0.5f;

        follower.SetPosOnCurve(0.3f, new Bezier(300, QuarterCircle(2f)));

        for (int i = 0; i < 4; i++)
        {
            // The expected forward is the straight direction to the next bone, which on a bend
            // differs from the curve's tangent.
            AssertNear((Bone(follower, i + 1).Position - Bone(follower, i).Position).Normalized, Bone(follower, i).Forward, 1e-4f);
        }
        // The last bone has no next one to face.
        Assert.Equal(Bone(follower, 3).Rotation, Bone(follower, 4).Rotation);
    }

    [Fact]
    public void OnALineWithoutTangentsOnlyNeighbourFacingTurnsTheBones()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var byNeighbour = Chain("fence a", 3);
        var byTangent = Chain("fence b", 3, rotateAlongCurve: false);
        // A rotation other than identity tells bones left alone apart from bones reset.
        var turned = Quaternion.Euler(0f, 30f, 0f);
        for (int i = 0; i < 3; i++) Bone(byTangent, i).Rotation = turned;
        byNeighbour.Spacing = byTangent.Spacing = 0.1f;

        byNeighbour.SetPosOnCurve(0.2f, new ParameterLine());
        byTangent.SetPosOnCurve(0.2f, new ParameterLine());

        for (int i = 0; i < 3; i++)
        {
            // The line takes a parameter from 0 to 1 and multiplies it by 10: 0.2 plus 0.1 per
            // bone gives x of 2, 3 and 4.
            AssertNear(new Vector3(2f + i, 0f, 0f), Bone(byTangent, i).Position, 1e-4f);
            Assert.True(Quaternion.Angle(turned, Bone(byTangent, i).Rotation) < 0.01f);
            AssertNear(Vector3.Right, Bone(byNeighbour, i).Forward, 1e-4f);
        }
    }

    [Fact]
    public void AlignToNeighborGivesTheLastBoneTheNeighboursFirstRotation()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var a = Chain("a", 3);
        var b = Chain("b", 3);
        Bone(b, 0).Rotation = Quaternion.Euler(10f, 20f, 30f);

        a.AlignToNeighbor(b);

        Assert.Equal(Quaternion.Euler(10f, 20f, 30f), Bone(a, 2).Rotation);
        // Only the last bone may change; the one before it keeps its starting rotation.
        Assert.Equal(Quaternion.Identity, Bone(a, 1).Rotation);
    }

    /// <summary>
    /// No container, an empty one and a single bone must all get through positioning without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(-1)] // no container
    [InlineData(0)]
    [InlineData(1)]
    public void ShortChainsDoNoHarm(int bones)
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        var follower = bones < 0
            ? new GameObject("bare").AddComponent<BendyCurveFollower>()
            : Chain("short", bones);
        var other = Chain("other", 2);
        follower.Spacing = 1f;

        follower.SetPosOnCurve(1f, new Bezier(30, StraightLine(10f)));

        if (bones == 1)
        {
            // A lone bone has no neighbour to face; it faces along the line.
            AssertNear(new Vector3(1f, 0f, 0f), Bone(follower, 0).Position, 1e-2f);
            AssertNear(Vector3.Right, Bone(follower, 0).Forward, 1e-3f);
        }
        // Aligned both ways, so the short chain is tried once as the one changed and once as the
        // neighbour read from.
        follower.AlignToNeighbor(other);
        other.AlignToNeighbor(follower);
    }
}
