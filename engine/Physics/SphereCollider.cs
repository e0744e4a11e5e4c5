namespace Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override WorldShape GetWorldShape()
    {
        var scale = Transform.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        var c = Transform.TransformPoint(Center);
        return WorldShape.Capsule(c, c, Radius * s);
    }
}
