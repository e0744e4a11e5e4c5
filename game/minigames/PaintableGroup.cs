using Engine;

namespace Kovarin;

/// <summary>
/// A paint mask over a car: sample points spread over its collider's top and sides fill up where the brush is
/// held, and the painted share is the share of points filled.
/// </summary>
public class PaintableGroup : Behaviour
{
    /// <summary>The box whose faces carry the mask.</summary>
    public BoxCollider? Surface;

    /// <summary>Sample points along each edge of a face.</summary>
    public int Resolution = 12;

    private Vector3[] _points = [];
    private float[] _paint = [];

    /// <summary>The share of each sample point painted, 0..1, in sample order.</summary>
    public IReadOnlyList<float> PaintedMask => _paint;

    protected override void Awake() => BuildMask();

    private void BuildMask()
    {
        if (Surface is null) return;
        var points = new List<Vector3>();
        var half = Surface.Size * 0.5f;
        int n = Math.Max(2, Resolution);
        // Top, then the four sides; the underside is never seen.
        for (int face = 0; face < 5; face++)
        {
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    float u = (i + 0.5f) / n * 2f - 1f, v = (j + 0.5f) / n * 2f - 1f;
                    var p = face switch
                    {
                        0 => new Vector3(u * half.x, half.y, v * half.z),
                        1 => new Vector3(half.x, u * half.y, v * half.z),
                        2 => new Vector3(-half.x, u * half.y, v * half.z),
                        3 => new Vector3(u * half.x, v * half.y, half.z),
                        _ => new Vector3(u * half.x, v * half.y, -half.z),
                    };
                    points.Add(Surface.Center + p);
                }
            }
        }
        _points = points.ToArray();
        _paint = new float[_points.Length];
    }

    /// <summary>Paints for one frame at <paramref name="worldPoint"/>: points under the brush fill by the frame's share of the fill time.</summary>
    public void Paint(Vector3 worldPoint, BrushParams brush)
    {
        if (_points.Length == 0 || Surface is null) return;
        float radius = brush.Size * 0.5f;
        float step = brush.FillDuration > 0f ? Time.DeltaTime / brush.FillDuration : 1f;
        var t = Surface.Transform;
        for (int i = 0; i < _points.Length; i++)
        {
            if (_paint[i] >= 1f) continue;
            if (Vector3.Distance(t.TransformPoint(_points[i]), worldPoint) > radius) continue;
            _paint[i] = MathF.Min(1f, _paint[i] + step);
        }
    }

    /// <summary>The share of the mask fully painted.</summary>
    public float GetCoverageRatio()
    {
        if (_paint.Length == 0) return 0f;
        int full = 0;
        foreach (float p in _paint) if (p >= 1f) full++;
        return (float)full / _paint.Length;
    }

    /// <summary>Sets every point to <paramref name="share"/>.</summary>
    public void Fill(float share) => Array.Fill(_paint, Mathf.Clamp01(share));
}
