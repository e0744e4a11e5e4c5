using Engine;
using Engine.Models;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// The rebuild game's template, placed in the track's infield: both cars without their wheels, four wheel
/// places each with a hologram wheel, the ground and car-body colliders the laser slides over, four wheels to
/// fit, the laser drone and the attach progress bar above the car.
/// </summary>
internal static class RebuildStage
{
    public const string Name = "RebuildGame";

    /// <summary>
    /// Wheels and wheel places share this world scale, so a wheel looks the same loose and attached; a wheel sits
    /// <see cref="RebuildGameController.AttachedLocalPosition"/> below its place's pivot, in these units.
    /// </summary>
    public const float WheelScale = 0.0025f;

    /// <summary>The four wheel places in the car model's own space: name, hub, tag.</summary>
    public static readonly (string Name, Vector3 Hub, string Tag)[] Places =
    [
        ("Wheel-FL", new Vector3(-0.011f, 0.0045f, 0.0175f), Part.FrontPlaceTag),
        ("Wheel-FR", new Vector3(0.011f, 0.0045f, 0.0175f), Part.FrontPlaceTag),
        ("Wheel-BL", new Vector3(-0.011f, 0.0045f, -0.0125f), Part.BackPlaceTag),
        ("Wheel-BR", new Vector3(0.011f, 0.0045f, -0.0125f), Part.BackPlaceTag),
    ];

    /// <summary>Where loose wheels appear, in the game's own space: beside the car, in the air.</summary>
    public static readonly Vector3 SpawnPoint = new(0.09f, 0.05f, 0f);

    /// <summary>Where the game stands on the track: across the infield's front, between the pits and before the tower.</summary>
    public static readonly Vector3 Position = new(0f, 0f, -0.07f);

    public static readonly Quaternion Rotation = Quaternion.Euler(0f, 90f, 0f);

    /// <summary>The track's surface, which the car stands on.</summary>
    public const float GroundHeight = 0.004f;

    // The wheel's box in wheel units: the model's tyres are 4 x 9 x 9 mm, the car is drawn 2.5 times larger.
    private static readonly Vector3 TyreSize = new(4f, 9f, 9f);

    public static Prefab Template(Camera? arCamera)
    {
        var orangeModel = RepairStage.LoadModel("car-orange");
        var blueModel = RepairStage.LoadModel("car-blue");
        var tyre = WorldMeshes.Material(BuiltinShaders.LitName, "RebuildTyre", new Color(0.05f, 0.05f, 0.06f, 1f));
        var rim = WorldMeshes.Material(BuiltinShaders.LitName, "RebuildRim", new Color(0.75f, 0.77f, 0.8f, 1f));
        var hologram = WorldMeshes.Material(BuiltinShaders.AdditiveName, "RebuildHologram", new Color(0.15f, 0.7f, 1f, 0.6f));
        var tyreMesh = WorldMeshes.Box(TyreSize);
        var rimMesh = WorldMeshes.Box(new Vector3(4.4f, 4f, 4f));
        return new Prefab(Name, parent =>
        {
            var root = new GameObject(Name, parent);
            root.Transform.SetLocalPositionAndRotation(Position, Rotation);
            var ground = new GameObject("Ground", root.Transform);
            ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, GroundHeight / 2f, 0f); b.Size = new Vector3(0.4f, GroundHeight, 0.3f); });

            var (orange, orangePlaces, orangeHolos) = Car(root.Transform, "CarOrange", orangeModel, hologram);
            var (blue, bluePlaces, blueHolos) = Car(root.Transform, "CarBlue", blueModel, hologram);

            var carBase = new GameObject("CarBase", root.Transform);
            carBase.Transform.LocalPosition = new Vector3(0f, GroundHeight, 0f);
            carBase.Transform.LocalScale = Vector3.One * RepairStage.CarScale;
            carBase.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, 0.011f, 0.0005f); b.Size = new Vector3(0.026f, 0.014f, 0.051f); });

            var wheels = new Prefab[Places.Length];
            for (int i = 0; i < wheels.Length; i++)
            {
                string wheelName = "Wheel" + (i + 1);
                wheels[i] = new Prefab(wheelName, wheelParent => Wheel(wheelName, wheelParent, root.Transform.TransformPoint(SpawnPoint), tyreMesh, tyre, rimMesh, rim));
            }

            var (droneView, muzzle, laser) = Drone(root.Transform);
            var (progress, bar) = ProgressBar(root.Transform);
            root.AddComponent<Animator>(a => a.Controller = new AnimatorController("rebuild-game").AddBool(RebuildGameController.IsPlayingBool));
            root.AddComponent<RebuildGameController>(g =>
            {
                g.CarBase = carBase.Transform;
                g.Ground = ground.Transform;
                g.CarOrange = orange;
                g.CarBlue = blue;
                g.WheelParentOrange = orangePlaces[0].Transform.Parent;
                g.WheelParentBlue = bluePlaces[0].Transform.Parent;
                g.WheelParentsOrange = orangePlaces;
                g.WheelParentsBlue = bluePlaces;
                g.HoloWheelsOrange = orangeHolos;
                g.HoloWheelsBlue = blueHolos;
                g.PrefabsToSpawn = wheels;
                g.Drone = droneView;
                g.laserStart = muzzle;
                g.Laser = laser;
                g.ProgressGroup = progress;
                g.ProgressBar = bar;
                g.SetARCamera(arCamera);
                g.Exposure = 0.6f;
            });
            return root;
        });
    }

    /// <summary>The car body without its tyres, its wheel places and their holograms.</summary>
    private static (GameObject Car, GameObject[] Places, GameObject[] Holograms) Car(Transform parent, string name, Model? model, Material hologram)
    {
        var car = new GameObject(name, parent);
        car.Transform.LocalPosition = new Vector3(0f, GroundHeight, 0f);
        car.Transform.LocalScale = Vector3.One * RepairStage.CarScale;
        if (model?.Roots.FirstOrDefault(n => n.Mesh is not null) is { Mesh: { } mesh } node)
        {
            // The renderer sits on the car's own object, so the game's view watcher there sees it leave the view.
            var materials = node.Materials.Select(m => m.Name == "Tyre" ? null : m).ToArray();
            car.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
            car.AddComponent<MeshRenderer>(r => r.SharedMaterials = materials);
        }
        var placesParent = new GameObject("WheelPlaces", car.Transform);
        var holoParent = new GameObject("Holograms", car.Transform);
        var places = new GameObject[Places.Length];
        var holograms = new GameObject[Places.Length];
        float placeScale = WheelScale / RepairStage.CarScale;
        var holoMesh = WorldMeshes.Box(TyreSize * 0.001f);
        for (int i = 0; i < Places.Length; i++)
        {
            var (placeName, hub, tag) = Places[i];
            var place = new GameObject(placeName, placesParent.Transform) { Tag = tag };
            place.Transform.LocalPosition = hub - RebuildGameController.AttachedLocalPosition * placeScale;
            place.Transform.LocalScale = Vector3.One * placeScale;
            place.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Center = RebuildGameController.AttachedLocalPosition;
                b.Size = new Vector3(10f, 14f, 14f);
            });
            places[i] = place;
            holograms[i] = WorldMeshes.Place("Holo-" + placeName, holoParent.Transform, holoMesh, hologram, hub - new Vector3(0f, TyreSize.y * 0.0005f, 0f)).GameObject;
        }
        return (car, places, holograms);
    }

    private static GameObject Wheel(string name, Transform? parent, Vector3 at, Mesh tyreMesh, Material tyre, Mesh rimMesh, Material rim)
    {
        var wheel = new GameObject(name, parent);
        wheel.Transform.Position = at;
        wheel.Transform.LocalScale = Vector3.One * WheelScale;
        WorldMeshes.Place("Tyre", wheel.Transform, tyreMesh, tyre, new Vector3(0f, -TyreSize.y / 2f, 0f));
        WorldMeshes.Place("Rim", wheel.Transform, rimMesh, rim, new Vector3(0f, -2f, 0f));
        wheel.AddComponent<BoxCollider>(b => b.Size = TyreSize);
        // Moved by the game, never by the physics; kinematic, it still touches the places' triggers.
        wheel.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        wheel.AddComponent<Part>();
        return wheel;
    }

    private static (LaserDroneView Drone, Transform Muzzle, LaserView Laser) Drone(Transform root)
    {
        var drone = new GameObject("Drone", root);
        var body = WorldMeshes.Material(BuiltinShaders.LitName, "RebuildDrone", new Color(0.7f, 0.72f, 0.78f, 1f));
        WorldMeshes.Place("Body", drone.Transform, WorldMeshes.Box(new Vector3(0.012f, 0.004f, 0.012f)), body, Vector3.Zero);
        var muzzle = new GameObject("LaserStart", drone.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, -0.002f, 0.006f);
        var droneView = drone.AddComponent<LaserDroneView>();
        var beam = new GameObject("Laser", root);
        beam.AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = l.EndWidth = 0.25f;
            l.WidthMultiplier = 0.02f;
            l.StartColor = l.EndColor = new Color(0.3f, 0.8f, 1f, 1f);
            l.SharedMaterial = WorldMeshes.Material(BuiltinShaders.AdditiveName, "RebuildLaser", Color.White);
        });
        return (droneView, muzzle.Transform, beam.AddComponent<LaserView>());
    }

    /// <summary>A bar above the car that fills from its left end; full width is a local x scale of 1.</summary>
    private static (GameObject Group, Transform Bar) ProgressBar(Transform root)
    {
        const float width = 0.08f;
        var group = new GameObject("ProgressGroup", root);
        group.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.075f, 0f), Quaternion.Inverse(Rotation));
        var back = WorldMeshes.Material(BuiltinShaders.UnlitName, "RebuildProgressBack", new Color(0.08f, 0.1f, 0.14f, 1f));
        var fill = WorldMeshes.Material(BuiltinShaders.UnlitName, "RebuildProgress", new Color(0.3f, 0.95f, 0.45f, 1f));
        WorldMeshes.Place("Back", group.Transform, WorldMeshes.Box(new Vector3(width + 0.004f, 0.008f, 0.002f)), back, new Vector3(0f, -0.004f, 0.001f));
        var bar = new GameObject("Bar", group.Transform);
        bar.Transform.LocalPosition = new Vector3(-width / 2f, 0f, 0f);
        WorldMeshes.Place("Fill", bar.Transform, WorldMeshes.Box(new Vector3(width, 0.005f, 0.003f)), fill, new Vector3(width / 2f, -0.0025f, 0f));
        return (group, bar.Transform);
    }
}
