namespace Engine;

/// <summary>What a collision callback is told: the other collider, the contact, and how fast the two met.</summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
