using Engine;
using MainCamera = Kovarin.Service.MainCameraService.MainCameraService;

namespace Kovarin.Curves;

/// <summary>
/// Bends a chain of bones (the children of <see cref="BoneContainer"/>, in order) along a line, each bone facing
/// along the line with its up axis towards the camera, so a ribbon always shows its face to the viewer.
/// </summary>
public class BendyCurveFollower : Behaviour
{
    private const float BonesPerLength = 6f;

    /// <summary>Distance along the line between neighbouring bones.</summary>
    public float Spacing;

    /// <summary>Bones face their neighbour bone rather than along the line's tangent.</summary>
    public bool RotateAlongCurve;

    public Transform? BoneContainer;

    public void SetLength(float length) => Spacing = length / BonesPerLength;

    /// <summary>Places bone i at <paramref name="posOnCurve"/> + <see cref="Spacing"/> × i, never before the line's start.</summary>
    public void SetPosOnCurve(float posOnCurve, ISampleable curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var bones = BoneContainer;
        if (bones is null) return;
        int count = bones.ChildCount;
        // The bones share one parent, so one inverse of its world matrix takes every point into its space, where
        // setting each bone's world position would walk the whole chain of parents once a bone. A parent squashed
        // flat has no inverse; the chain then maps the flat axis to 0 as it does for any transform.
        Matrix4x4 toBones = bones.LocalToWorldMatrix;
        bool invertible = toBones.Determinant != 0f;
        if (invertible) toBones = Matrix4x4.Inverse(toBones);
        for (int i = count - 1; i >= 0; i--)
        {
            var bone = bones.GetChild(i);
            Vector3 p = curve.Evaluate(Mathf.Max(0f, posOnCurve + Spacing * i), out var tangent, out _);
            if (invertible) bone.LocalPosition = toBones.MultiplyPoint3x4(p);
            else bone.Position = p;
            Vector3 forward = tangent;
            if (RotateAlongCurve && count > 1)
            {
                var neighbour = bones.GetChild(i < count - 1 ? i + 1 : i - 1);
                forward = neighbour.Position - p;
            }
            // Below the normalise threshold a look rotation would snap to identity; keep the last one instead.
            if (forward.Magnitude() > Vector3.NormalizeThreshold)
            {
                bone.Rotation = Quaternion.LookRotation(forward, GetCameraVector(p));
            }
        }
        // The last bone looked back at the one before it; it takes that bone's direction instead.
        if (RotateAlongCurve && count > 1) bones.GetChild(count - 1).Rotation = bones.GetChild(count - 2).Rotation;
    }

    /// <summary>This follower's last bone takes the rotation of <paramref name="neighbor"/>'s first, so the two join smoothly.</summary>
    public void AlignToNeighbor(BendyCurveFollower neighbor)
    {
        ArgumentNullException.ThrowIfNull(neighbor);
        var mine = BoneContainer;
        var theirs = neighbor.BoneContainer;
        if (mine is null || theirs is null || mine.ChildCount == 0 || theirs.ChildCount == 0) return;
        mine.GetChild(mine.ChildCount - 1).Rotation = theirs.GetChild(0).Rotation;
    }

    /// <summary>The unit vector from <paramref name="to"/> towards the AR camera; world up without one.</summary>
    public Vector3 GetCameraVector(Vector3 to)
    {
        var camera = MainCamera.I?.Camera;
        if (!camera.Alive()) return Vector3.Up;
        Vector3 towards = (camera.Transform.Position - to).Normalized;
        return towards != Vector3.Zero ? towards : Vector3.Up;
    }
}
