namespace Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: after every frame's updates it adds the object's position once it has moved
/// <see cref="MinVertexDistance"/> from the last point, and drops points older than <see cref="Time"/> seconds.
/// Width and colour run from the start values at the head (the object) to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : StripRenderer
{
    private readonly List<(Vector3 Position, float Born)> _points = new();
    private readonly List<Vector3> _strip = new();

    public TrailRenderer() : base("trail")
    {
    }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added; old ones still age away when false.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _points.Count;

    /// <summary>Forgets every point.</summary>
    public void Clear() => _points.Clear();

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.TimeSinceStart;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Born > Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        Vector3 here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance) _points.Add((here, now));
    }

    internal override Mesh? MeshFor(Camera camera)
    {
        // Head first, so t = 0 is the object.
        _strip.Clear();
        if (Emitting && _points.Count > 0 && Vector3.Distance(_points[^1].Position, Transform.Position) > 0f) _strip.Add(Transform.Position);
        for (int i = _points.Count - 1; i >= 0; i--) _strip.Add(_points[i].Position);
        return BuildStrip(_strip, loop: false, LineAlignment.View, camera.Transform.Position);
    }
}
