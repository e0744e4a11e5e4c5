using Engine;
using Engine.Imaging;
using Engine.Models;
using Engine.Rendering;
using Kovarin.MeshPainting;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// The repair games' templates, placed on the track: the burning car the laser drone paints clean, at the middle of
/// the track. Each car is a paintable group whose body draws charred where its paint mask is dark, with flames on it.
/// </summary>
internal static class RepairStage
{
    public const string AimName = "RepairGame";
    public const float CarScale = 2.5f;

    public static Prefab AimTemplate(Camera? arCamera)
    {
        var orangeModel = LoadModel("car-orange");
        var blueModel = LoadModel("car-blue");
        var painting = new Painting(orangeModel, blueModel);
        return new Prefab(AimName, parent =>
        {
            var root = new GameObject(AimName, parent);
            var (orange, orangeRenderers) = Car(root.Transform, "CarView_Orange", orangeModel);
            var (blue, blueRenderers) = Car(root.Transform, "CarView_Blue", blueModel);
            var orangeFlames = painting.Burn(orange, orangeRenderers, "car-orange", painting.OrangeBody);
            var blueFlames = painting.Burn(blue, blueRenderers, "car-blue", painting.BlueBody);
            var drone = new GameObject("Drone", root.Transform);
            var body = WorldMeshes.Material(BuiltinShaders.LitName, "Drone", new Color(0.7f, 0.72f, 0.78f, 1f));
            WorldMeshes.Place("Body", drone.Transform, WorldMeshes.Box(new Vector3(0.012f, 0.004f, 0.012f)), body, Vector3.Zero);
            var muzzle = new GameObject("LaserStart", drone.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, -0.002f, 0.006f);
            var droneView = drone.AddComponent<LaserDroneView>();
            var beam = new GameObject("Laser", root.Transform);
            beam.AddComponent<LineRenderer>(l =>
            {
                l.StartWidth = l.EndWidth = 0.25f;
                l.WidthMultiplier = 0.02f;
                l.StartColor = l.EndColor = new Color(0.3f, 1f, 0.5f, 1f);
                l.SharedMaterial = WorldMeshes.Material(BuiltinShaders.AdditiveName, "Laser", Color.White);
            });
            var laser = beam.AddComponent<LaserView>();
            root.AddComponent<AimRepairGameController>(g =>
            {
                g.CarView_Orange = orange;
                g.CarView_Blue = blue;
                g.OrangeTargets = [orangeFlames];
                g.BlueTargets = [blueFlames];
                g.Drone = droneView;
                g.laserStart = muzzle.Transform;
                g.Laser = laser;
                g._arCamera = arCamera;
                g.Exposure = 0.6f;
            });
            return root;
        });
    }

    private static (GameObject Car, MeshRenderer[] Renderers) Car(Transform parent, string name, Model? model)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
        go.Transform.LocalScale = new Vector3(CarScale, CarScale, CarScale);
        var renderers = Array.Empty<MeshRenderer>();
        if (model is not null)
        {
            var body = model.Instantiate(go.Transform);
            renderers = body.GetComponentsInChildren<MeshRenderer>();
            // The car can leave the camera's view; its game asks the player to look back at it.
            foreach (var r in renderers) r.GameObject.AddComponent<MinigameView>();
        }
        // The laser hits the car's own surface, so the brush lands on it (the model's nodes sit at its origin).
        if (renderers.Length > 0 && renderers[0].GetComponent<MeshFilter>()?.SharedMesh is { } mesh) go.AddComponent<MeshCollider>(c => c.SharedMesh = mesh);
        else go.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, 0.009f, 0f); b.Size = new Vector3(0.026f, 0.018f, 0.052f); });
        return (go, renderers);
    }

    /// <summary>Side of the cars' paint masks in texels.</summary>
    public const int MaskSize = 256;

    /// <summary>Where the flames burn on a car, in its model's units (5 cm long, facing +z), and their heights.</summary>
    private static readonly (Vector3 At, float Height)[] Flames =
    [
        (new Vector3(-0.005f, 0.012f, -0.017f), 0.016f),
        (new Vector3(0.006f, 0.012f, -0.006f), 0.013f),
        (new Vector3(0f, 0.018f, 0f), 0.011f),
        (new Vector3(-0.006f, 0.012f, 0.011f), 0.014f),
        (new Vector3(0.005f, 0.011f, 0.021f), 0.01f),
    ];

    /// <summary>
    /// What the burning cars share between the template's instances: the charred body materials, the brush and
    /// reduction materials, the flame material and card, and each car's baked position map and damage patterns.
    /// </summary>
    private sealed class Painting
    {
        private readonly Material _brush = MeshPaintingShaders.Material(MeshPaintingShaders.PaintbrushName);
        private readonly Material _luminance = MeshPaintingShaders.Material(MeshPaintingShaders.LuminanceName);
        private readonly Material _average = MeshPaintingShaders.Material(MeshPaintingShaders.AverageName);
        private readonly Material _copy = MeshPaintingShaders.Material(MeshPaintingShaders.CopyName);
        private readonly Material _flame = MeshPaintingShaders.Material(MeshPaintingShaders.FlameName);
        private readonly Mesh _card = FlameCard();

        public Painting(Model? orange, Model? blue)
        {
            OrangeBody = Charred(orange, "OrangeCar");
            BlueBody = Charred(blue, "BlueCar");
        }

        public Material OrangeBody { get; }

        public Material BlueBody { get; }

        /// <summary>The body of a car (its model's first material) drawn charred where its mask is dark.</summary>
        private static Material Charred(Model? model, string name)
        {
            var material = MeshPaintingShaders.Material(MeshPaintingShaders.CharredCarName);
            material.Name = name;
            var body = model?.Roots.SelectMany(Nodes).FirstOrDefault(n => n.Mesh is not null)?.Materials.FirstOrDefault();
            if (body is not null) material.Color = body.Color;
            return material;
        }

        private static IEnumerable<ModelNode> Nodes(ModelNode node) => node.Children.SelectMany(Nodes).Prepend(node);

        /// <summary>Makes the car a paintable group with a flame view: its body draws with the charred material's group-0 copy, which the view sets the mask on.</summary>
        public FlameView Burn(GameObject car, MeshRenderer[] renderers, string modelName, Material body)
        {
            Material drawn = MaterialService.I?.GetSharedInstancedMaterial(body, 0) ?? body;
            foreach (var r in renderers)
            {
                var materials = r.SharedMaterials.ToArray();
                // The model's first part is the body, the only part laid out in the mask.
                if (materials.Length > 0) materials[0] = drawn;
                r.SharedMaterials = materials;
            }
            var (positions, damage) = Maps(modelName);
            car.AddComponent<PaintableGroup>(p =>
            {
                p.PositionMap = positions;
                p.InitialMap = damage;
                p.TextureSize = MaskSize;
                p.PaintbrushMat = _brush;
                p.LuminanceMaterial = _luminance;
                p.AverageMaterial = _average;
                p.CopyMaterial = _copy;
                p.MeshFilters = car.GetComponentsInChildren<MeshFilter>().ToList();
            });
            var cards = new List<Renderer>();
            for (int i = 0; i < Flames.Length; i++)
            {
                var flame = new GameObject("Flame" + i, car.Transform);
                flame.Transform.LocalPosition = Flames[i].At;
                flame.Transform.LocalRotation = Quaternion.Euler(0f, i * 37f, 0f);
                flame.Transform.LocalScale = new Vector3(Flames[i].Height * 0.7f, Flames[i].Height, Flames[i].Height * 0.7f);
                flame.AddComponent<MeshFilter>(f => f.SharedMesh = _card);
                cards.Add(flame.AddComponent<MeshRenderer>(r => r.SharedMaterial = _flame));
            }
            return car.AddComponent<FlameView>(v =>
            {
                v.OrangeCarMaterial = OrangeBody;
                v.BlueCarMaterial = BlueBody;
                v.FlameCards = cards;
            });
        }

        private static (Texture2D? Positions, Texture2D? Damage) Maps(string modelName) =>
            (LoadMap(modelName + PositionMapSuffix), LoadMap(modelName + DamageMapSuffix));
    }

    public const string PositionMapSuffix = "-position.png";
    public const string DamageMapSuffix = "-damage.png";

    /// <summary>The shipped paint maps, decoded once per process like the models; nothing draws into them.</summary>
    private static readonly Dictionary<string, Texture2D> LoadedMaps = new(StringComparer.Ordinal);

    /// <summary>A map beside the models, read texel by texel (point filtering); null with an error when it cannot be read.</summary>
    internal static Texture2D? LoadMap(string fileName)
    {
        string path = Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, "Models", fileName));
        if (LoadedMaps.TryGetValue(path, out var known)) return known;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The paint map " + path + " could not be read: " + e.Message);
            return null;
        }
        var texture = ImageConversion.DecodeTexture(data, fileName, out string error);
        if (texture is null)
        {
            Debug.LogError("The paint map " + path + " could not be read: " + error);
            return null;
        }
        texture.FilterMode = FilterMode.Point;
        LoadedMaps[path] = texture;
        return texture;
    }

    /// <summary>Two crossed upright quads one unit tall standing on their base, texture v running up them.</summary>
    private static Mesh FlameCard()
    {
        var mesh = new Mesh { Name = "FlameCard" };
        mesh.SetVertices(
        [
            new(-0.5f, 0f, 0f), new(-0.5f, 1f, 0f), new(0.5f, 1f, 0f), new(0.5f, 0f, 0f),
            new(0f, 0f, -0.5f), new(0f, 1f, -0.5f), new(0f, 1f, 0.5f), new(0f, 0f, 0.5f),
        ]);
        mesh.SetUVs(
        [
            new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f),
            new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f),
        ]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    internal static Model? LoadModel(string name)
    {
        string path = Path.Combine(Application.StreamingAssetsPath, "Models", name + ".glb");
        try
        {
            return Model.LoadPackaged(path);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }
}
