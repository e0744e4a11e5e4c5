using Engine;
using Engine.Models;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// The repair games' templates, placed on the track: the burning car the laser drone paints clean, at the middle of
/// the track, both colours with their own material copies.
/// </summary>
internal static class RepairStage
{
    public const string AimName = "RepairGame";
    public const float CarScale = 2.5f;

    public static Prefab AimTemplate(Camera? arCamera)
    {
        var orangeModel = LoadModel("car-orange");
        var blueModel = LoadModel("car-blue");
        return new Prefab(AimName, parent =>
        {
            var root = new GameObject(AimName, parent);
            var (orange, orangeRenderers) = Car(root.Transform, "CarView_Orange", orangeModel);
            var (blue, blueRenderers) = Car(root.Transform, "CarView_Blue", blueModel);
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
                g.OrangeTargets = orangeRenderers;
                g.BlueTargets = blueRenderers;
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
            // The burn darkens this car's own copies, never the track's cars.
            foreach (var r in renderers) r.SharedMaterials = r.SharedMaterials.Select(m => m is null ? null : new Material(m)).ToArray();
        }
        var box = go.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, 0.009f, 0f); b.Size = new Vector3(0.026f, 0.018f, 0.052f); });
        go.AddComponent<PaintableGroup>(p => { p.Surface = box; p.Resolution = 6; });
        return (go, renderers);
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
