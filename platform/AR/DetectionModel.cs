using Engine;

namespace Platform.AR;

/// <summary>
/// Pure geometry of what the phone camera sees of the track: sample points along the outline at the ground
/// and at the top, projected through a pinhole camera with the phone's intrinsics.
/// </summary>
public sealed class DetectionModel
{
    private const int SamplesPerEdge = 3;
    private readonly Vector3[] _points;

    public DetectionModel(TargetDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var outline = database.Outline;
        var points = new List<Vector3>();
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            for (int s = 0; s < SamplesPerEdge; s++)
            {
                Vector2 p = Vector2.Lerp(a, b, (float)s / SamplesPerEdge);
                points.Add(new Vector3(p.x, 0f, p.y));
                points.Add(new Vector3(p.x, database.Size.y, p.y));
            }
        }
        _points = points.ToArray();
    }

    public IReadOnlyList<Vector3> SamplePoints => _points;

    /// <summary>What a camera at <paramref name="pose"/> with this vertical field of view and aspect sees.</summary>
    public Sighting Look(PhonePose pose, float verticalFieldOfView, float aspect, float nearClip = 0.02f)
    {
        float tanV = MathF.Tan(verticalFieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * aspect;
        int inside = 0;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        // From under the table the track is not seen at all.
        bool above = pose.Position.y > 0f;
        foreach (Vector3 point in _points)
        {
            Vector3 c = pose.ToCamera(point);
            if (!above || c.z <= nearClip) continue;
            float x = c.x / (c.z * tanH), y = c.y / (c.z * tanV);
            if (x < -1f || x > 1f || y < -1f || y > 1f) continue;
            inside++;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        float fraction = (float)inside / _points.Length;
        float size = inside > 1 ? (maxX - minX) * (maxY - minY) / 4f : 0f;
        return new Sighting(fraction, size, Vector3.Magnitude(pose.Position));
    }
}
