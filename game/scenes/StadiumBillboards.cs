using Engine;
using Engine.Rendering;
using Engine.Video;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// The stadium's video billboards: the billboard service with its player and its clip table among the services,
/// and the billboard frames standing behind the back straight of the world, their screens facing the front straight.
/// Every screen draws with one material, which the service and the screens' linker both turn into the same shared copy.
/// </summary>
public static class StadiumBillboards
{
    public const string ModelName = "billboard-frame";
    public const string ScreenMaterialName = "Screen";

    public static readonly Color ScreenDark = new(0.03f, 0.035f, 0.05f, 1f);

    /// <summary>Where the billboards stand in the world (metres, on the ground) and their turn about y in degrees, towards the middle of the front straight.</summary>
    public static readonly (Vector3 Position, float Yaw)[] Placements =
    [
        (new Vector3(-0.3f, 0f, 0.4f), -18f),
        (new Vector3(0.3f, 0f, 0.4f), 18f),
    ];

    /// <summary>The clips the table holds, by resource name under "Videos/": the default language's, and the crowd loop.</summary>
    public static readonly (VideoClipType Type, string Name)[] TableClips =
    [
        (VideoClipType.UnderAttackIntro, "en-US/under-attack-intro"),
        (VideoClipType.UnderAttack, "en-US/under-attack"),
        (VideoClipType.RepairDamageIntro, "en-US/repair-damage-intro"),
        (VideoClipType.RepairDamage, "en-US/repair-damage"),
        (VideoClipType.RebuildCarIntro, "en-US/rebuild-your-ride-intro"),
        (VideoClipType.RebuildCar, "en-US/rebuild-your-ride"),
        (VideoClipType.WinnerBlueIntro, "en-US/winner-blue-intro"),
        (VideoClipType.WinnerBlue, "en-US/winner-blue"),
        (VideoClipType.WinnerOrangeIntro, "en-US/winner-orange-intro"),
        (VideoClipType.WinnerOrange, "en-US/winner-orange"),
        (VideoClipType.CarCrashedIntro, "en-US/car-crashed-intro"),
        (VideoClipType.CarCrashed, "en-US/car-crashed"),
        (VideoClipType.OrangeTookLead, "en-US/takes-the-lead-orange"),
        (VideoClipType.BlueTookLead, "en-US/takes-the-lead-blue"),
        (VideoClipType.LapsLeftDynamic, "en-US/laps-to-go-dynamic"),
        (VideoClipType.AttackAvailableIntro, "en-US/attack-available-intro"),
        (VideoClipType.AttackAvailable, "en-US/attack-available"),
        (VideoClipType.Crowd, BillboardService.CrowdLoopName),
        (VideoClipType.LapsLeftTwentyFive, "en-US/laps-to-go-25"),
        (VideoClipType.LapsLeftFifty, "en-US/laps-to-go-50"),
        (VideoClipType.LapsLeftHundred, "en-US/laps-to-go-100"),
    ];

    /// <summary>The billboard service with its player under <paramref name="services"/>; the screens' materials come with <see cref="Build"/>.</summary>
    public static BillboardService Service(Transform services)
    {
        var go = new GameObject("BillboardService", services);
        go.AddComponent<VideoPlayer>();
        return go.AddComponent<BillboardService>(b => b.VideoClips = Table());
    }

    /// <summary>The table's clips that the resources hold; a missing one is reported and left out.</summary>
    public static BillboardService.VideoClipDict Table()
    {
        var table = new BillboardService.VideoClipDict();
        foreach (var (type, name) in TableClips)
        {
            if (Resources.Load<VideoClip>(BillboardService.VideoFolder + name) is { } clip) table[type] = clip;
            else Debug.LogError("The billboards' clip " + BillboardService.VideoFolder + name + " is missing");
        }
        return table;
    }

    /// <summary>
    /// The billboard frames under <paramref name="world"/>, their screens showing the service's video; nothing (after
    /// an error) when the frame model cannot be read.
    /// </summary>
    public static GameObject[] Build(Transform world, BillboardService service)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(service);
        if (RepairStage.LoadModel(ModelName) is not { } model) return [];
        var screen = BillboardShader.Material(ScreenDark);
        var boards = new List<GameObject>();
        foreach (var (position, yaw) in Placements)
        {
            var board = model.Instantiate(world);
            board.Name = "Billboard";
            board.Transform.LocalPosition = position;
            board.Transform.LocalRotation = Quaternion.Euler(0f, yaw, 0f);
            foreach (var renderer in board.GetComponentsInChildren<MeshRenderer>())
            {
                var materials = renderer.SharedMaterials;
                for (int i = 0; i < materials.Length; i++)
                {
                    if (materials[i]?.Name != ScreenMaterialName) continue;
                    if (renderer.GetComponent<MeshFilter>()?.SharedMesh is { } mesh) MapScreen(mesh, i);
                    materials[i] = screen;
                }
                renderer.SharedMaterials = materials;
            }
            board.AddComponent<MaterialLinker>();
            boards.Add(board);
        }
        service.BillboardMaterials = [screen];
        return [.. boards];
    }

    /// <summary>
    /// Lays the video over the screen's sub-mesh, seen from its front (−z): u across from left to right, v up. The
    /// service stretches the video's v by the texture's width over its height, so v here spans height over width.
    /// </summary>
    internal static void MapScreen(Mesh mesh, int subMesh)
    {
        var vertices = mesh.Vertices;
        int[] screen = mesh.GetTriangles(subMesh);
        if (screen.Length == 0) return;
        float minX = screen.Min(i => vertices[i].x), maxX = screen.Max(i => vertices[i].x);
        float minY = screen.Min(i => vertices[i].y), maxY = screen.Max(i => vertices[i].y);
        float vSpan = BillboardService.VideoTextureHeight / (float)BillboardService.VideoTextureWidth;
        var uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : new Vector2[vertices.Length];
        foreach (int i in screen.Distinct())
        {
            uv[i] = new Vector2((vertices[i].x - minX) / (maxX - minX), (vertices[i].y - minY) / (maxY - minY) * vSpan);
        }
        mesh.SetUVs(uv);
    }
}
