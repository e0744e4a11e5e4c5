using Engine;
using Engine.Rendering;

namespace Platform.AR;

/// <summary>
/// A plain physical track built from the target database alone, for runs without the track's model file: the
/// stadium's driving surface, each lane's centre line as markers, a dock per lane and a box car per lane.
/// It has no loops: a car in its loop waits at its place on the lane. The orange lane is the outer one; lanes
/// start in the middle of the front straight (z &lt; 0) and run towards +x.
/// </summary>
public static class StandInTrackModel
{
    public const int LanePoints = 64;
    /// <summary>The inner edge and each lane's centre line, as shares of the outer edge's distance from the centre line.</summary>
    public const float InnerShare = 0.42f, OrangeShare = 0.85f, BlueShare = 0.56f;

    /// <summary>The driving surface's height above the ground; the database's box also holds the loops.</summary>
    public const float SurfaceHeight = 0.006f;

    public static readonly Color Surface = new(0.16f, 0.17f, 0.19f, 1f);
    public static readonly Color Orange = new(1f, 0.45f, 0.05f, 1f);
    public static readonly Color Blue = new(0.1f, 0.4f, 1f, 1f);

    /// <summary>Builds the track on <paramref name="layer"/> under a new root at <paramref name="origin"/>.</summary>
    public static PhysicalTrack Build(TargetDatabase database, int layer, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(database);
        var root = new GameObject("PhysicalTrack") { Layer = layer };
        root.Transform.Position = origin;
        float half = database.Size.z / 2f, straight = database.Size.x / 2f - half, height = SurfaceHeight;

        Vector3 At(float share, float t, out Vector3 direction)
        {
            float r = half * share, arc = MathF.PI * r, total = 4f * straight + 2f * arc;
            float s = (t - MathF.Floor(t)) * total;
            if (s < straight) { direction = Vector3.Right; return new Vector3(s, height, -r); }
            s -= straight;
            if (s < arc)
            {
                float a = -MathF.PI / 2f + s / r;
                direction = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
                return new Vector3(straight + r * MathF.Cos(a), height, r * MathF.Sin(a));
            }
            s -= arc;
            if (s < 2f * straight) { direction = Vector3.Left; return new Vector3(straight - s, height, r); }
            s -= 2f * straight;
            if (s < arc)
            {
                float a = MathF.PI / 2f + s / r;
                direction = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
                return new Vector3(-straight + r * MathF.Cos(a), height, r * MathF.Sin(a));
            }
            direction = Vector3.Right;
            return new Vector3(-straight + s - arc, height, -r);
        }

        // The surface: a band from the inner edge to the outer edge, facing up.
        const int rim = 96;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < rim; i++)
        {
            vertices.Add(At(1f, (float)i / rim, out _));
            vertices.Add(At(InnerShare, (float)i / rim, out _));
            int o = 2 * i, n = 2 * ((i + 1) % rim);
            // Clockwise seen from above, so the top faces up.
            triangles.AddRange([o, o + 1, n + 1, n + 1, n, o]);
        }
        Part("Surface", root.Transform, layer, vertices, triangles, Surface);

        var (orange, orangeCar, orangePit) = Lane("Orange", OrangeShare, Orange);
        var (blue, blueCar, bluePit) = Lane("Blue", BlueShare, Blue);
        return root.AddComponent<PhysicalTrack>(p =>
        {
            p.OrangeLane = orange;
            p.BlueLane = blue;
            p.OrangeCar = orangeCar;
            p.BlueCar = blueCar;
            p.OrangePit = orangePit;
            p.BluePit = bluePit;
        });

        (Transform[] Lane, Transform Car, Transform Pit) Lane(string name, float share, Color color)
        {
            var lane = new GameObject("Lane." + name, root.Transform) { Layer = layer };
            var points = new Transform[LanePoints];
            for (int i = 0; i < LanePoints; i++)
            {
                Vector3 p = At(share, (float)i / LanePoints, out Vector3 d);
                var marker = new GameObject("P" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), lane.Transform) { Layer = layer };
                marker.Transform.SetLocalPositionAndRotation(p, Quaternion.LookRotation(d, Vector3.Up));
                points[i] = marker.Transform;
            }
            // The dock sits on the infield beside the front straight, facing along travel.
            var pit = new GameObject("Pit." + name, root.Transform) { Layer = layer };
            pit.Transform.SetLocalPositionAndRotation(new Vector3(share > 0.7f ? -0.17f : 0.11f, height, -half * InnerShare * 0.5f), Quaternion.LookRotation(Vector3.Right, Vector3.Up));
            var car = new GameObject("Car." + name, root.Transform) { Layer = layer };
            Box(car.Transform, layer, new Vector3(0.025f, 0.012f, 0.05f), color);
            return (points, car.Transform, pit.Transform);
        }
    }

    private static void Box(Transform car, int layer, Vector3 size, Color color)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // The car stands on the track: its underside is never seen.
        BoxMesh.AddFaces(vertices, triangles, size, bottom: false);
        Part("Body", car, layer, vertices, triangles, color);
    }

    private static void Part(string name, Transform parent, int layer, List<Vector3> vertices, List<int> triangles, Color color)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        go.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Shader.Find(BuiltinShaders.LitName) ?? throw new InvalidOperationException("The lit shader is missing.")) { Name = name, Color = color });
    }
}
