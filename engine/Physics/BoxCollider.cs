/*
 * Builds the oriented world box for physics queries from the transform's current values, afresh on
 * each call.
 */
namespace Engine;

/// <summary>A box around a local centre, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape GetWorldShape()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        // Mirrored scales must still give positive half extents: size 2 at scale -3 gives 3.
        var half = new Vector3(MathF.Abs(Size.x * scale.x), MathF.Abs(Size.y * scale.y), MathF.Abs(Size.z * scale.z)) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), rotation * Vector3.Right, rotation * Vector3.Up, rotation * Vector3.Forward, half);
    }
}
