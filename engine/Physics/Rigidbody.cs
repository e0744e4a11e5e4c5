namespace Engine;

/// <summary>
/// A body the physics step moves: gravity and forces on the fixed step, pushed out of what it collides with.
/// A kinematic body is moved by its transform only, yet still reports contacts and triggers. Bodies do not turn.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _force;

    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>Share of velocity lost per second.</summary>
    public float Drag { get; set; }

    public Vector3 Position => Transform.Position;

    internal float InverseMass => IsKinematic || Mass <= 0f ? 0f : 1f / Mass;

    /// <summary>A force applied over the next fixed step.</summary>
    public void AddForce(Vector3 force) => _force += force;

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
        {
            _force = Vector3.Zero;
            return;
        }
        var v = Velocity;
        if (UseGravity) v += gravity * dt;
        if (Mass > 0f) v += _force * (dt / Mass);
        if (Drag > 0f) v *= MathF.Max(0f, 1f - Drag * dt);
        _force = Vector3.Zero;
        Velocity = v;
        Transform.Position += v * dt;
    }
}
