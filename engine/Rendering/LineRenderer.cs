namespace Engine.Rendering;

/// <summary>
/// A ribbon through a list of points, built on the CPU each time a camera draws it (facing that camera with
/// <see cref="LineAlignment.View"/>). Width and colour run from the start values at the first point to the end
/// values at the last, the width also scaled by <see cref="WidthCurve"/> when set.
/// </summary>
public sealed class LineRenderer : StripRenderer
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _world = new();

    public LineRenderer() : base("line")
    {
    }

    /// <summary>Points in world space, or in the object's own space when false.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>A factor over the length (0..1); none keeps the start-to-end blend alone.</summary>
    public AnimationCurve? WidthCurve { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _positions.Clear();
        for (int i = 0; i < positions.Count; i++) _positions.Add(positions[i]);
    }

    internal override Mesh? MeshFor(Camera camera)
    {
        _world.Clear();
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        foreach (var p in _positions) _world.Add(UseWorldSpace ? p : toWorld.MultiplyPoint3x4(p));
        Vector3 facing = Alignment == LineAlignment.View ? camera.Transform.Position : -Transform.Forward;
        return BuildStrip(_world, Loop, Alignment, facing);
    }

    private protected override float WidthAt(float t) => base.WidthAt(t) * (WidthCurve?.Evaluate(t) ?? 1f);
}
