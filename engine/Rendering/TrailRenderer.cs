namespace Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: after every frame's updates it adds the object's position once it has moved
/// <see cref="MinVertexDistance"/> from the last point, and drops points older than <see cref="Time"/> seconds.
/// Width and colour run from the start values at the head (the object) to the end values at the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Born)> _points = new();
    private readonly List<Vector3> _strip = new();
    private readonly StripBuilder _builder = new();
    private readonly Mesh _mesh = new() { Name = "trail", IsDynamic = true };
    private readonly Func<float, float> _width;
    private readonly Func<float, Color> _color;

    public TrailRenderer()
    {
        _width = WidthAt;
        _color = ColorAt;
    }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added; old ones still age away when false.</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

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

    internal override Mesh? CurrentMesh => _mesh;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override Mesh? MeshFor(Camera camera)
    {
        // Head first, so t = 0 is the object.
        _strip.Clear();
        if (Emitting && _points.Count > 0 && Vector3.Distance(_points[^1].Position, Transform.Position) > 0f) _strip.Add(Transform.Position);
        for (int i = _points.Count - 1; i >= 0; i--) _strip.Add(_points[i].Position);
        _builder.Build(_mesh, _strip, loop: false, LineAlignment.View, camera.Transform.Position, _width, _color);
        return _mesh;
    }

    private float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    private Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>The strip's GPU buffers go with the component.</summary>
    protected internal override void OnDestroy() => Graphics.Backend.ReleaseMesh(_mesh);
}
