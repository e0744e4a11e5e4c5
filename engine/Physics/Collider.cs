namespace Engine;

/// <summary>
/// A shape the physics step tests for contacts and ray casts hit. A trigger reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps (trigger callbacks) instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body that moves this collider: the nearest one on its object or a parent; none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    internal long PhysicsId { get; set; }

    /// <summary>The collider in world space, as the physics step sees it now.</summary>
    internal abstract WorldShape GetWorldShape();

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds => GetWorldShape().Bounds();

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);
}
