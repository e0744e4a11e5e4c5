/*
 * Builds the world capsule as a core segment plus a radius, derived from the transform's current
 * values on each call.
 */
namespace Engine;

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    internal override WorldShape GetWorldShape()
    {
        var scale = Transform.LossyScale;
        var abs = new Vector3(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z));
        int axis = Math.Clamp(Direction, 0, 2);
        float along = abs[axis];
        // The cross-section must stay round, so uneven scale takes the larger of the two side
        // factors.
        float across = axis switch
        {
            0 => MathF.Max(abs.y, abs.z),
            1 => MathF.Max(abs.x, abs.z),
            _ => MathF.Max(abs.x, abs.y),
        };
        float radius = Radius * across;
        // Height 2 and radius 0.5 at scale 1 leave 0.5 each way; a height below the diameter gives
        // 0, a sphere.
        float halfSegment = MathF.Max(0f, Height * along * 0.5f - radius);
        var localAxis = axis switch { 0 => Vector3.Right, 1 => Vector3.Up, _ => Vector3.Forward };
        var centre = Transform.TransformPoint(Center);
        var dir = (Transform.Rotation * localAxis) * halfSegment;
        return WorldShape.Capsule(centre - dir, centre + dir, radius);
    }
}
