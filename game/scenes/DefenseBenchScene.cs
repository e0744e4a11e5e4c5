/*
 * Assembles a test bench from two defence games and one control panel. The stream game comes from
 * DefenseStage's template, while the single-missile stage is built here on the same layer and
 * starts inactive. The lane buttons call the games directly; a DebugController holds both stages,
 * the lane buttons and the two reset actions to switch between them. Since it is built from the
 * games' references, the games receive it only afterwards, and the stream game is started last,
 * when everything is connected.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The missile-defence bench (development): the race's defence game as a stream of rockets, and the single-missile
/// game with the shield, one at a time, under the bench panel with the missile velocity, the last result, the switch
/// between the two games, the reset and each game's lane buttons.
/// </summary>
internal static class DefenseBenchScene
{
    /// <summary>
    /// Takes the controller's constant instead of repeating the text, so the scene and the code
    /// that names it cannot drift apart.
    /// </summary>
    public const string Name = other.MinigameController.DefenseScene;
    public const string StreamName = "StreamMissileGame";
    public const string SingleName = "SingleMissileGame";
    public const string ShieldName = "Shield";

    /// <summary>The attack the stream game first plays: rockets, several, at the short interval.</summary>
    public const AttackType StreamAttack = AttackType.Elemental_Strong;

    public const string Win = "Win!";
    public const string Loss = "Loss";

    public static void Build()
    {
        PrototypeScenes.Services();
        var looks = new RaceScreenLooks();
        int layer = DefenseStage.EnsureLayer();

        var stream = DefenseStage.Template().Instantiate();
        stream.Name = StreamName;
        // Fails here with a clear message when the template lacks its controller, instead of with
        // a null reference when the buttons are wired.
        var streamGame = stream.GetComponent<DefenseGamePrototypeController>()
            ?? throw new InvalidOperationException("The defence template has no game.");
        var single = SingleStage(layer);
        // The null-forgiving marks here and on the shield rest on SingleStage, which adds both
        // components; removing either there breaks this lookup.
        var singleGame = single.GetComponent<DefenseGamePrototypeControllerAlt>()!;
        // Looked up while the stage is still active, so the search does not depend on whether
        // inactive children are included.
        var shield = single.GetComponentInChildren<DefenseGameShieldController>()!;
        // Only one stage may be active at a time: both lie in the same place and on the same
        // layer, so each camera would also draw the other game's objects.
        single.SetActive(false);

        var panel = PrototypeScenes.Canvas("DefenseBench", "Defence bench");
        PrototypeScenes.Back(panel, looks, PrototypeScenes.BackToSelector);
        // Lines hang from the panel's top-left corner and cover 70 to 770 across. The velocity at
        // -190 and the result at -330 leave room for the slider at -260 between them.
        Text Line(string name, float y) =>
            Label(Place(name, panel, anchor: new Vector2(0f, 1f), offset: new Vector2(420f, y), size: new Vector2(700f, 60f)),
                40, RaceScreenLooks.TextPrimary, TextAnchor.MiddleLeft);
        var velocityText = Line("VelocityTxt", -190f);
        var resultText = Line("ResultTxt", -330f);
        resultText.Content = DebugController.ResultPrefix;
        var slider = Slider(panel);

        var bottom = new Vector2(0.5f, 0f);
        var buttonSize = new Vector2(300f, 110f);
        // Both games' buttons use the same two spots at -520 and 520, so only one pair should show
        // at a time; that is why the DebugController gets all four.
        KovarinButton Lane(string name, string label, float x, Action pressed) =>
            PrototypeScenes.Button(panel, name, label, anchor: bottom, offset: new Vector2(x, 110f), size: new Vector2(200f, 160f), looks, pressed);
        var leftStream = Lane("ButtonLeftStream", "<", -520f, streamGame.OnLeftPress);
        var rightStream = Lane("ButtonRightStream", ">", 520f, streamGame.OnRightPress);
        var leftSingle = Lane("ButtonLeftSingle", "<", -520f, shield.MoveLeft);
        var rightSingle = Lane("ButtonRightSingle", ">", 520f, shield.MoveRight);

        var debug = panel.GameObject.AddComponent<DebugController>(d =>
        {
            d.VelocitySlider = slider;
            d.VelocityTxt = velocityText;
            d.ResultTxt = resultText;
            d.SingleMissileGame = single;
            d.StreamMissileGame = stream;
            (d.ButtonLeftSingle, d.ButtonRightSingle, d.ButtonLeftStream, d.ButtonRightStream) = (leftSingle, rightSingle, leftStream, rightStream);
            // The resets are handed over as delegates, so the controller can restart either game
            // without knowing its type.
            d.ResetStreamGame = streamGame.Reset;
            d.StartSingleEnemy = singleGame.Reset;
        });
        // This button and the next need the controller's methods, so they can only be made after
        // it.
        PrototypeScenes.Button(panel, "ChangeMinigame", "Switch game", anchor: bottom, offset: new Vector2(-170f, 110f), size: buttonSize, looks, debug.ChangeMinigame);
        PrototypeScenes.Button(panel, "Reset", "Reset", anchor: bottom, offset: new Vector2(170f, 110f), size: buttonSize, looks, debug.OnPressReset);

        streamGame.DebugController = debug;
        singleGame.DebugController = debug;
        // The callback turns the outcome into the panel's text; a result other than Success counts
        // as a loss.
        streamGame.StartGame(result => debug.SetResult(result == GameResult.Success ? Win : Loss), StreamAttack);
    }

    /// <summary>
    /// The grey back image takes the pointer over the whole bar, even where the fill does not
    /// reach. The fill starts zero wide at the left edge, with both x anchors at 0, and is handed
    /// to the slider component.
    /// </summary>
    private static BenchVelocitySlider Slider(RectTransform panel)
    {
        var bar = Place("VelocitySlider", panel, anchor: new Vector2(0f, 1f), offset: new Vector2(420f, -260f), size: new Vector2(700f, 50f));
        var back = Picture(Stretch("Empty", bar), null, RaceScreenLooks.Disabled);
        back.RaycastTarget = true;
        var fill = Stretch("Fill", bar);
        fill.AnchorMax = new Vector2(0f, 1f);
        Picture(fill, null, RaceScreenLooks.Accent);
        return bar.GameObject.AddComponent<BenchVelocitySlider>(s => s.Fill = fill);
    }

    /// <summary>The single-missile game: one rocket at a time at the lanes, the shield in front of them to block it.</summary>
    private static GameObject SingleStage(int layer)
    {
        // The layer is set on each object separately, here and below, because the stage's camera
        // draws this one layer only; an object without it would be invisible.
        var root = new GameObject(SingleName) { Layer = layer };
        var ground = WorldMeshes.Material(BuiltinShaders.LitName, "BenchGround", new Color(0.12f, 0.14f, 0.2f, 1f));
        WorldMeshes.Place("Ground", root.Transform, WorldMeshes.Box(new Vector3(700f, 4f, 4400f)), ground, new Vector3(0f, -4f, 1500f)).GameObject.Layer = layer;

        var cameraObject = new GameObject("BenchCamera", root.Transform) { Layer = layer };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 430f, -620f);
        // Looks down from a height of 430, so the centre of the view meets the ground about 430 /
        // tan(31.5°), or 700, ahead of the camera. That is near z = 80, just in front of the
        // shield.
        cameraObject.Transform.LocalRotation = Quaternion.Euler(31.5f, 0f, 0f);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClipPlane = 10f;
            c.FarClipPlane = 9000f;
            c.CullingMask = 1 << layer;
            c.BackgroundColor = new Color(0.04f, 0.05f, 0.09f, 1f);
            c.Depth = 5f;
        });

        var shield = new GameObject(ShieldName, root.Transform) { Layer = layer };
        shield.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        var glow = WorldMeshes.Material(BuiltinShaders.UnlitName, "Shield", new Color(0.2f, 0.85f, 1f, 1f));
        WorldMeshes.Place("Face", shield.Transform, WorldMeshes.Box(new Vector3(150f, 90f, 14f)), glow, Vector3.Zero).GameObject.Layer = layer;
        shield.AddComponent<BoxCollider>(b => b.Size = new Vector3(150f, 90f, 14f));
        // Kinematic and without gravity, so the shield moves only when code moves it and neither
        // falls nor gets pushed by a hit.
        shield.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        shield.AddComponent<DefenseGameShieldController>();

        var spawns = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var spawn = new GameObject("SpawnPoint" + i, root.Transform) { Layer = layer };
            // The index gives the lanes -1, 0 and 1 times the lane offset, so the middle launch
            // point faces the shield's starting place. The height of 40 equals the shield's.
            spawn.Transform.LocalPosition = new Vector3((i - 1) * DefenseGameCarController.LaneOffset, 40f, DefenseStage.SpawnDistance);
            spawns[i] = spawn.Transform;
        }
        var killbox = new GameObject(PrototypeEnemy.KillboxName, root.Transform) { Layer = layer };
        killbox.Transform.LocalPosition = new Vector3(0f, 0f, -450f);
        // Spans z from -500 to -400, behind the shield at 0, so a rocket that is not blocked flies
        // into it. At 2000 wide it reaches far beyond the lanes.
        killbox.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2000f, 1200f, 100f); });
        var holder = new GameObject("EnemiesHolder", root.Transform) { Layer = layer };
        var rocket = DefenseStage.Enemy("Rocket", PrototypeEnemy.EnemyType.Rocket, layer);
        root.AddComponent<DefenseGamePrototypeControllerAlt>(g =>
        {
            g.SpawnPoints = spawns;
            g.EnemiesPrefab = rocket;
            g.EnemiesHolder = holder.Transform;
        });
        return root;
    }
}
