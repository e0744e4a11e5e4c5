/*
 * Provides the defence game as a template: Template returns a Prefab whose callback builds a
 * complete new stage whenever it is instantiated. Layer, enemy templates and car models are
 * prepared once outside that callback and shared by its stages. The stage's camera draws only the
 * minigame layer, so each visible object has to be put on it, which Part does for single meshes
 * and SetLayer for whole models. The controller is added last, when all the objects it refers to
 * exist. EnsureLayer and Enemy also serve the single-missile bench.
 */
using Engine;
using Engine.Models;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// The defence minigame's template: a small stage of its own layer, far larger than the track world and seen only by
/// its camera, with both cars, three launch points, the killbox behind the cars and the rocket and shuriken templates.
/// </summary>
internal static class DefenseStage
{
    public const string Name = "DefenseMinigame";
    public const string LayerName = "Minigame";
    /// <summary>
    /// The number used for registering the name. Objects and masks should use what EnsureLayer
    /// returns, since a name already registered under another number keeps that one.
    /// </summary>
    public const int Layer = 10;
    /// <summary>
    /// The distance of the launch points from the cars at z = 0. The ground is 4400 long around z =
    /// 1500, so it runs from -700 to 3700 and still lies under them; a larger distance needs a
    /// longer ground.
    /// </summary>
    public const float SpawnDistance = 3200f;

    /// <summary>
    /// Can be called repeatedly: it registers the name only when the lookup gives a negative
    /// number, then reads the number back.
    /// </summary>
    public static int EnsureLayer()
    {
        if (LayerMask.NameToLayer(LayerName) < 0) LayerMask.Register(Layer, LayerName);
        return LayerMask.NameToLayer(LayerName);
    }

    public static Prefab Template()
    {
        int layer = EnsureLayer();
        // Created outside the callback and captured by it, so repeated stages reuse the same
        // templates and do not load the models again.
        var rocket = Enemy("Rocket", PrototypeEnemy.EnemyType.Rocket, layer);
        var shuriken = Enemy("Shuriken", PrototypeEnemy.EnemyType.Shuriken, layer);
        var orangeModel = LoadModel("car-orange");
        var blueModel = LoadModel("car-blue");
        return new Prefab(Name, parent =>
        {
            var root = new GameObject(Name, parent) { Layer = layer };
            var ground = WorldMeshes.Material(BuiltinShaders.LitName, "DefenseGround", new Color(0.12f, 0.14f, 0.2f, 1f));
            var line = WorldMeshes.Material(BuiltinShaders.UnlitName, "DefenseLane", new Color(0.0f, 0.75f, 0.95f, 1f));
            Part(WorldMeshes.Place("Ground", root.Transform, WorldMeshes.Box(new Vector3(700f, 4f, 4400f)), ground, new Vector3(0f, -4f, 1500f)), layer);
            // Two lines split the ground into three lanes, the middle one 180 wide, to match the
            // three launch points.
            foreach (float x in new[] { -90f, 90f })
                Part(WorldMeshes.Place("LaneLine", root.Transform, WorldMeshes.Box(new Vector3(6f, 1f, 4400f)), line, new Vector3(x, 0f, 1500f)), layer);

            var cameraObject = new GameObject("DefenseCamera", root.Transform) { Layer = layer };
            cameraObject.Transform.LocalPosition = new Vector3(0f, 430f, -620f);
            var camera = cameraObject.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 55f;
                c.NearClipPlane = 10f;
                // Must exceed the way from the camera at z = -620 to the launch points at 3200,
                // which is 3820 along the ground.
                c.FarClipPlane = 9000f;
                // A mask with a single bit set: layer 10 gives 1 << 10 = 1024, so objects on other
                // layers are not drawn.
                c.CullingMask = 1 << layer;
                c.BackgroundColor = new Color(0.04f, 0.05f, 0.09f, 1f);
                c.Depth = 5f;
            });

            var orange = Car(root.Transform, "OrangeCar", orangeModel, layer);
            var blue = Car(root.Transform, "BlueCar", blueModel, layer);
            var spawns = new Transform[3];
            for (int i = 0; i < 3; i++)
            {
                var spawn = new GameObject("SpawnPoint" + i, root.Transform) { Layer = layer };
                spawn.Transform.LocalPosition = new Vector3((i - 1) * DefenseGameCarController.LaneOffset, 40f, SpawnDistance);
                spawns[i] = spawn.Transform;
            }
            var killbox = new GameObject(PrototypeEnemy.KillboxName, root.Transform) { Layer = layer };
            killbox.Transform.LocalPosition = new Vector3(0f, 0f, -450f);
            // A trigger, so it detects enemies without stopping them. It lies behind the cars,
            // from z = -500 to -400, and is reached only by what has passed them.
            killbox.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2000f, 1200f, 100f); });
            var holder = new GameObject("EnemiesHolder", root.Transform) { Layer = layer };

            root.AddComponent<DefenseGamePrototypeController>(d =>
            {
                d.SpawnPoints = spawns;
                d.PrefabRocket = rocket;
                d.PrefabShuriken = shuriken;
                d.OrangeCar = orange;
                d.BlueCar = blue;
                d.EnemiesHolder = holder.Transform;
                d.DefenseCamera = camera;
                d.Exposure = 0.35f;
            });
            return root;
        });
    }

    private static void Part(MeshRenderer renderer, int layer) => renderer.GameObject.Layer = layer;

    /// <summary>
    /// Works without a model too: the collider, body and controller are still added, so a car whose
    /// model is missing stays playable but cannot be seen.
    /// </summary>
    private static DefenseGameCarController Car(Transform parent, string name, Model? model, int layer)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        var body = model?.Instantiate(go.Transform);
        if (body is not null)
        {
            // Brings the tiny model up to the stage's scale: a length of 0.05 becomes 130, the
            // length of the collider below.
            body.Transform.LocalScale = new Vector3(2600f, 2600f, 2600f);
            SetLayer(body.Transform, layer);
        }
        // Centred at half its height, so it stands on the ground from 0 to 50 and includes the
        // height of 40 at which enemies are launched.
        go.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, 25f, 0f); b.Size = new Vector3(70f, 50f, 130f); });
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        return go.AddComponent<DefenseGameCarController>();
    }

    /// <summary>
    /// Returns a template for one enemy type. The explosion template is made once here and shared
    /// by the enemies created from it, while mesh, material and components are built anew for each.
    /// </summary>
    internal static Prefab Enemy(string name, PrototypeEnemy.EnemyType type, int layer)
    {
        var explosion = Explosion(layer);
        return new Prefab(name, parent =>
        {
            var go = new GameObject(name, parent) { Layer = layer, Tag = PrototypeEnemy.EnemyTag };
            // Rockets fly along their forward, which faces the cars.
            if (type == PrototypeEnemy.EnemyType.Rocket) go.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
            var hot = WorldMeshes.Material(BuiltinShaders.UnlitName, name, type == PrototypeEnemy.EnemyType.Rocket
                ? new Color(1f, 0.35f, 0.1f, 1f) : new Color(0.85f, 0.3f, 1f, 1f));
            if (type == PrototypeEnemy.EnemyType.Rocket)
            {
                // Lowered by half its height of 26, as the shuriken's blades are by 4 of their 8,
                // to bring the mesh level with the object's origin, around which the collider
                // lies.
                Part(WorldMeshes.Place("Body", go.Transform, WorldMeshes.Box(new Vector3(26f, 26f, 110f)), hot, new Vector3(0f, -13f, 0f)), layer);
            }
            else
            {
                Part(WorldMeshes.Place("BladeA", go.Transform, WorldMeshes.Box(new Vector3(90f, 8f, 18f)), hot, new Vector3(0f, -4f, 0f)), layer);
                Part(WorldMeshes.Place("BladeB", go.Transform, WorldMeshes.Box(new Vector3(18f, 8f, 90f)), hot, new Vector3(0f, -4f, 0f)), layer);
            }
            // A trigger, so a hit is reported without pushing anything. Its size is set apart from
            // the mesh and must be changed along with it.
            go.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = type == PrototypeEnemy.EnemyType.Rocket ? new Vector3(30f, 30f, 110f) : new Vector3(80f, 20f, 80f); });
            go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            go.AddComponent<PrototypeEnemy>(e =>
            {
                e.Type = type;
                e.ExplosionPrefab = explosion;
            });
            return go;
        });
    }

    /// <summary>
    /// A single burst: 0.6 seconds at 120 per second gives about 72 particles. Each lives for 0.5
    /// seconds, so the last are gone after roughly 1.1 seconds.
    /// </summary>
    private static Prefab Explosion(int layer) => new("Explosion", parent =>
    {
        var go = new GameObject("Explosion", parent) { Layer = layer };
        go.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.6f;
            p.Loop = false;
            p.StartColor = new Color(1f, 0.6f, 0.2f, 1f);
            p.StartSize = 40f;
            p.StartSpeed = 300f;
            p.RateOverTime = 120f;
            p.StartLifetime = AnimationCurve.Constant(0f, 1f, 0.5f);
        });
        return go;
    });

    /// <summary>
    /// Setting a parent's layer does not change its children, so the whole tree is walked; a loaded
    /// model may hold its meshes several levels down.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// May return null when there is no model, which Car accepts.
    /// </summary>
    private static Model? LoadModel(string name) => RepairStage.LoadModel(name);
}
