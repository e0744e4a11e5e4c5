namespace Engine.Rendering;

/// <summary>
/// A renderer that draws a ribbon built on the CPU each time a camera draws it. Width and colour run from the start
/// values at the strip's first point (t = 0) to the end values at its last (t = 1).
/// </summary>
public abstract class StripRenderer : Renderer
{
    private readonly StripBuilder _builder = new();
    private readonly Mesh _mesh;
    private readonly Func<float, float> _width;
    private readonly Func<float, Color> _color;

    private protected StripRenderer(string meshName)
    {
        _mesh = new Mesh { Name = meshName, IsDynamic = true };
        _width = WidthAt;
        _color = ColorAt;
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    internal override Mesh? CurrentMesh => _mesh;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    /// <summary>Rebuilds the strip's mesh through <paramref name="points"/>, given in world space.</summary>
    private protected Mesh BuildStrip(IReadOnlyList<Vector3> points, bool loop, LineAlignment alignment, Vector3 facing)
    {
        _builder.Build(_mesh, points, loop, alignment, facing, _width, _color);
        return _mesh;
    }

    private protected virtual float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    private Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>The strip's GPU buffers go with the component.</summary>
    protected internal override void OnDestroy() => Graphics.Backend.ReleaseMesh(_mesh);
}
