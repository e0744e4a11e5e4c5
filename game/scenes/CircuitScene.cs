/*
 * Assembles the wiring prototype in one pass and connects its parts through references set as each
 * component is added. Build makes the services, the board with its terminals, the camera, the
 * spark with its route, the game controller and last the screen panel. That order matters: the
 * controller takes the camera and the ground, the gaze tracker takes the spark, and the panel's
 * back button takes a method of the controller. Afterwards the gaze tracker's event drives the
 * label that reports on the spark.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The AR wiring prototype (development): a board with pairs of terminals; look at a terminal (the mouse points the
/// camera) to start a wire, lead it over the board to its twin. A spark runs round the board on waypoints, and the
/// camera's gaze tracker says whether it is in view.
/// </summary>
internal static class CircuitScene
{
    public const string Name = other.MinigameController.CircuitsScene;
    public const string CameraName = "ARCamera";
    public const string SparkName = "Spark";
    public const string SparkInView = "Spark in view: ";

    /// <summary>
    /// A and B are the two ends of one pair, as positions under the board's root. The ground is 1
    /// by 0.8 around the origin, so x must stay within 0.5 and z within 0.4 of zero, less half a
    /// terminal's width of 0.08.
    /// </summary>
    private static readonly (string Name, Color Color, Vector3 A, Vector3 B)[] Terminals =
    [
        ("RedTerminal", new Color(0.95f, 0.25f, 0.2f, 1f), new Vector3(-0.35f, 0.04f, 0.25f), new Vector3(0.3f, 0.04f, -0.2f)),
        ("YellowTerminal", new Color(0.98f, 0.8f, 0.15f, 1f), new Vector3(-0.3f, 0.04f, -0.25f), new Vector3(0.35f, 0.04f, 0.2f)),
        ("BlueTerminal", new Color(0.2f, 0.55f, 1f, 1f), new Vector3(0f, 0.04f, 0.3f), new Vector3(0f, 0.04f, -0.3f)),
    ];

    public static void Build()
    {
        PrototypeScenes.Services();
        var looks = new RaceScreenLooks();

        var root = new GameObject("CircuitBoard").Transform;
        var board = WorldMeshes.Material(BuiltinShaders.LitName, "Board", new Color(0.1f, 0.32f, 0.18f, 1f));
        var ground = WorldMeshes.Place("Ground", root, WorldMeshes.Box(new Vector3(1f, 0.02f, 0.8f)), board, Vector3.Zero);
        ground.GameObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.02f, 0.8f));
        foreach (var (name, color, a, b) in Terminals)
        {
            var material = WorldMeshes.Material(BuiltinShaders.LitName, name, color);
            // Both ends get the same name and the same material, so only their positions tell them
            // apart.
            foreach (var at in new[] { a, b })
            {
                var terminal = WorldMeshes.Place(name, root, WorldMeshes.Box(new Vector3(0.08f, 0.06f, 0.08f)), material, at);
                // Repeats the box mesh's size; change the two together, or the collider no longer
                // matches what is drawn.
                terminal.GameObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.08f, 0.06f, 0.08f));
            }
        }

        var cameraObject = new GameObject(CameraName);
        // Height and distance back are both 0.75, so a downward pitch of 45 degrees aims the view
        // at the board's centre.
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 0.75f, -0.75f), Quaternion.Euler(45f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClipPlane = 0.01f;
            c.FarClipPlane = 20f;
            c.BackgroundColor = new Color(0.08f, 0.09f, 0.12f, 1f);
        });
        cameraObject.AddComponent<PrototypeMouseLook>();

        var spark = Spark(root);
        var gaze = cameraObject.AddComponent<GazeTracker>(g => g.Target = spark);

        var wiring = new GameObject("CircuitGame");
        var game = wiring.AddComponent<CircuitGameController>(c =>
        {
            c.ARCamera = camera;
            c.Ground = ground.Transform;
        });

        var panel = PrototypeScenes.Canvas("Circuits", "Circuits");
        PrototypeScenes.Back(panel, looks, game.OnBackPressed);
        // Anchored to the middle of the screen with no offset, it marks the point the camera looks
        // at.
        Picture(Place("Crosshair", panel, anchor: new Vector2(0.5f, 0.5f), offset: Vector2.Zero, size: new Vector2(16f, 16f)), looks.Disc, RaceScreenLooks.TextPrimary);
        var inView = Label(Place("SparkInView", panel, anchor: new Vector2(0.5f, 0f), offset: new Vector2(0f, 80f), size: new Vector2(800f, 60f)),
            40, RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter, SparkInView);
        // Until the first event the label shows the bare prefix; after it, seen = true gives
        // "Spark in view: yes".
        gaze.CanSeeUpdated += seen => inView.Content = SparkInView + (seen ? "yes" : "no");
    }

    /// <summary>A small light that runs round the board's edge, pausing at one corner.</summary>
    private static Transform Spark(Transform root)
    {
        var glow = WorldMeshes.Material(BuiltinShaders.UnlitName, SparkName, new Color(1f, 0.95f, 0.6f, 1f));
        var spark = WorldMeshes.Place(SparkName, root, WorldMeshes.Box(new Vector3(0.03f, 0.03f, 0.03f)), glow, new Vector3(-0.45f, 0.05f, 0.35f));
        // The corners lie 0.05 inside the board's edges, and the first equals the spark's starting
        // position, so the spark begins on its route.
        var corners = new[] { new Vector3(-0.45f, 0.05f, 0.35f), new Vector3(0.45f, 0.05f, 0.35f), new Vector3(0.45f, 0.05f, -0.35f), new Vector3(-0.45f, 0.05f, -0.35f) };
        var points = new Waypoint[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var point = new GameObject("Waypoint" + i, root);
            point.Transform.Position = corners[i];
            // Only the first waypoint has a wait, which makes the one pause in each lap.
            points[i] = point.AddComponent<Waypoint>(w => w.waitSeconds = i == 0 ? 1f : 0f);
        }
        spark.GameObject.AddComponent<Mover>(m =>
        {
            m.wayPoints = points;
            m.speed = 0.3f;
            m.isCircular = true;
            m.inReverse = false;
        });
        return spark.Transform;
    }
}
