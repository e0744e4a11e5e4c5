using Engine;
using Engine.Rendering;
using Kovarin.MeshPainting;

namespace Velquar.Tests.World;

/// <summary>
/// A small paintable group: a flat square mesh two units across in the x-z plane, texture u along x and v along z,
/// under a "car" object, with a position map baked on the CPU (its left column of texels holds no surface).
/// </summary>
internal sealed class PaintRig
{
    public PaintRig(int maskSize, int mapSize, Texture? initialMap = null, float meshScale = 1f)
    {
        Mesh = new Mesh { Name = "plate" };
        Mesh.SetVertices([new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)]);
        Mesh.SetUVs([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
        Mesh.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        Mesh.RecalculateBounds();
        Bounds = PaintableGroup.GetCombinedMeshBounds([Mesh]);
        PositionMap = new Texture2D(mapSize, mapSize) { Name = "positions", FilterMode = FilterMode.Point };
        for (int y = 0; y < mapSize; y++)
        {
            for (int x = 0; x < mapSize; x++)
            {
                var local = new Vector3((x + 0.5f) / mapSize * 2f - 1f, 0f, (y + 0.5f) / mapSize * 2f - 1f);
                PositionMap.SetPixel(x, y, x == 0 ? Color.Clear : PaintMaskReference.Encode(local, Bounds.Center, Bounds.Extents));
            }
        }
        PositionMap.Apply();
        Car = new GameObject("car");
        var plate = new GameObject("plate", Car.Transform);
        plate.Transform.LocalScale = new Vector3(meshScale, meshScale, meshScale);
        Filter = plate.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh);
        Group = Car.AddComponent<PaintableGroup>(p =>
        {
            p.PositionMap = PositionMap;
            p.InitialMap = initialMap;
            p.TextureSize = maskSize;
            p.PaintbrushMat = MeshPaintingShaders.Material(MeshPaintingShaders.PaintbrushName);
            p.LuminanceMaterial = MeshPaintingShaders.Material(MeshPaintingShaders.LuminanceName);
            p.AverageMaterial = MeshPaintingShaders.Material(MeshPaintingShaders.AverageName);
            p.CopyMaterial = MeshPaintingShaders.Material(MeshPaintingShaders.CopyName);
            p.MeshFilters = [Filter];
            p.Random = new RandomGenerator(5);
        });
    }

    public Mesh Mesh { get; }

    public Bounds Bounds { get; }

    public Texture2D PositionMap { get; }

    public GameObject Car { get; }

    public MeshFilter Filter { get; }

    public PaintableGroup Group { get; }

    /// <summary>A texture of the given size whose every channel holds its own pseudo-random bytes.</summary>
    public static Texture2D Pattern(int size, int seed)
    {
        var random = new RandomGenerator(seed);
        var texture = new Texture2D(size, size) { Name = "pattern", FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) texture.SetPixel(x, y, new Color32((byte)random.Range(0, 256), (byte)random.Range(0, 256), (byte)random.Range(0, 256), (byte)random.Range(0, 256)));
        }
        texture.Apply();
        return texture;
    }

    public static Texture2D Solid(Color color)
    {
        var texture = new Texture2D(1, 1) { Name = "solid" };
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    /// <summary>The channel of every texel of <paramref name="texture"/> as a mask of <paramref name="size"/> would take it.</summary>
    public static byte[] ChannelOf(Texture2D texture, int size, Channel channel)
    {
        var mask = new byte[size * size];
        PaintMaskReference.Copy(mask, size, texture.GetPixels32(), texture.Width, texture.Height, channel);
        return mask;
    }
}
