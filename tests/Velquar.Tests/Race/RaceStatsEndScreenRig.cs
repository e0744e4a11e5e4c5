/*
 * Builds the scene that the end-screen tests run in, with a real RaceEndController wired to real
 * statistics, race and colour controllers. The constructor starts the host, creates the services
 * and controllers, fills the screen's references, steps one frame and only then sets the lap
 * counts. Tests call Initialize or ResetEndGame on End, advance Host, and read the outcome from
 * the screen's own references, from Rows, Calls and Spawned. Video calls go to a recorder, and
 * fireworks come from wrapped prefabs that note each instance.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Media;

namespace Velquar.Tests.Race;

/// <summary>
/// An end screen with every scene reference filled, ten statistics rows, two firework spawn points and the
/// statistics it reads, on a 1/8 s frame clock. The billboards' calls are recorded in <see cref="Calls"/>; the
/// race counted 12 laps for this phone's car and 9 for the opponent's. Statics are put back on dispose.
/// </summary>
internal sealed class RaceStatsEndScreenRig : IDisposable
{
    /// <summary>
    /// Deliberately not the identity, and of unit length (0.36 + 0.64 = 1), so a test can tell
    /// whether a spawned firework kept its prefab's rotation.
    /// </summary>
    public static readonly Quaternion FireworkRotation = new(0f, 0.6f, 0f, 0.8f);

    /// <summary>
    /// C# runs the field and property initialisers before this body, so the row list, the
    /// billboards, the sprites and the Spawned list exist here although they are declared further
    /// down.
    /// </summary>
    public RaceStatsEndScreenRig()
    {
        // An eighth of a second is exact in binary, so summed frame times carry no rounding error
        // and tests can compare them directly.
        Host = new HeadlessHost(0.125f, capDelta: false);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        Stats = new GameObject("RaceStats").AddComponent<RaceStatsController>();
        RaceController race = new GameObject("Race").AddComponent<RaceController>();
        var scenery = new GameObject("Scenery");
        scenery.AddComponent<TestRenderer>(r => r.SharedMaterial = TestMaterials.Make("Scenery"));
        Colors = new GameObject("ColorController").AddComponent<ColorController>(c => c.affectedObjects = [scenery]);

        var screen = new GameObject("RaceEnd");
        Transform results = GameObject.Create<RectTransform>("Results", screen.Transform).Transform;
        // The end screen receives only the Results transform, not the labels, so this hierarchy is
        // its one way to the rows. Keep each row a child of Results, with its title before its
        // value.
        for (int i = 0; i < 10; i++)
        {
            Transform row = GameObject.Create<RectTransform>("Row" + i, results).Transform;
            _rowTexts.Add((Label("Title", row), Label("Value", row)));
        }
        Transform[] spawns = [Point("SpawnA", new Vector3(1f, 0f, 2f)), Point("SpawnB", new Vector3(-1f, 0.5f, 2f))];
        End = screen.AddComponent<RaceEndController>(e =>
        {
            e.FireworkSpawns = spawns;
            e.Billboards = _billboards;
            e.FireworkOrangePrefab = Firework("FireworkOrange");
            e.FireworkBluePrefab = Firework("FireworkBlue");
            e.HoloCarOrange = HoloCar("HoloCarOrange");
            e.HoloCarBlue = HoloCar("HoloCarBlue");
            e.ButtonHostHome = new GameObject("ButtonHostHome");
            e.ButtonHostPlayAgain = new GameObject("ButtonHostPlayAgain");
            e.ButtonGuestHome = new GameObject("ButtonGuestHome");
            e.RaceController = race;
            e.RaceStatsController = Stats;
            e.ColorController = Colors;
            e.PopupBackgroundPanel = new GameObject("PopupBackgroundPanel");
            // The animators get just the parameters named here. Tests read them back with GetBool,
            // the signals included, to see what the screen set or reset.
            e.AnimationController = AnimatorOn("Panel", new AnimatorController("Panel").AddBool("DimBackground").AddBool("Enabled"));
            e.TowerAnimationController = AnimatorOn("Tower", new AnimatorController("Tower").AddSignal("DoGameOver"));
            e.headerAnim = AnimatorOn("Header", new AnimatorController("Header").AddBool("Visible"));
            e.ImgWinLoseContainer = Ui<Image>("ImgWinLoseContainer", screen.Transform);
            e.TxtWinLose = Ui<Text>("TxtWinLose", screen.Transform);
            e.OrangeCar = Orange;
            e.BlueCar = Blue;
            e.TxtLapsWinner = Ui<Text>("TxtLapsWinner", screen.Transform);
            e.TxtLapsLoser = Ui<Text>("TxtLapsLoser", screen.Transform);
            e.TxtYouWinner = Ui<Text>("TxtYouWinner", screen.Transform);
            e.TxtYouLoser = Ui<Text>("TxtYouLoser", screen.Transform);
            e.LapsResultsText = Ui<Text>("LapsResultsText", screen.Transform);
            e.resultsTr = results;
            e.ImgContainerWinner = Ui<Image>("ImgContainerWinner", screen.Transform);
            e.ImgContainerLoser = Ui<Image>("ImgContainerLoser", screen.Transform);
            e.ImgCarWinner = Ui<Image>("ImgCarWinner", screen.Transform);
            e.ImgCarLoser = Ui<Image>("ImgCarLoser", screen.Transform);
        });
        Host.Step();
        // After the race's start, which resets its counts.
        race.ModifyLapCount(Ownership.Mine, 12);
        race.ModifyLapCount(Ownership.Theirs, 9);
    }

    /// <summary>
    /// Filled in row order by the constructor and kept so that Rows can read the labels without
    /// walking the hierarchy.
    /// </summary>
    private readonly List<(Text Title, Text Value)> _rowTexts = new();

    public HeadlessHost Host { get; }

    public RaceStatsController Stats { get; }

    public RaceEndController End { get; }

    public Sprite Orange { get; } = new("OrangeCar", null, default, default, default);

    public Sprite Blue { get; } = new("BlueCar", null, default, default, default);

    private readonly RecordingBillboards _billboards = new();

    /// <summary>
    /// Calls in the order the screen made them, so a test can check both what was played and that
    /// it was stopped afterwards.
    /// </summary>
    public List<string> Calls => _billboards.Calls;

    /// <summary>The world's colours, tinting one scenery object.</summary>
    public ColorController Colors { get; }

    /// <summary>Every firework the templates made, in order.</summary>
    public List<GameObject> Spawned { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the labels' present text: a test can read it
    /// before and after a step and see the rows fill.
    /// </summary>
    public IEnumerable<(string Title, string Value)> Rows => _rowTexts.Select(r => (r.Title.Content, r.Value.Content));

    /// <summary>
    /// The host role and the race settings are static and outlive the rig; a guest role or a blue
    /// host colour left behind would change the lanes in later tests.
    /// </summary>
    public void Dispose()
    {
        HostRole.IsHost = static () => true;
        RaceSettings.Reset();
        Host.Dispose();
    }

    /// <summary>
    /// Wraps the controller's own firework template, so the particle system under test is the real
    /// one. Each instance gets the test rotation and is noted in Spawned before it is handed back
    /// to the spawning code.
    /// </summary>
    private Prefab Firework(string name)
    {
        Prefab template = RaceEndController.FireworkTemplate(name);
        return new Prefab(name, parent =>
        {
            GameObject firework = template.Instantiate(parent);
            firework.Transform.Rotation = FireworkRotation;
            Spawned.Add(firework);
            return firework;
        });
    }

    /// <summary>
    /// Starts inactive, so a test can see the moment the screen reveals it. The animator sits on
    /// the car's own object, where tests fetch it with GetComponent.
    /// </summary>
    private static GameObject HoloCar(string name)
    {
        GameObject car = AnimatorOn(name, new AnimatorController(name).AddSignal("Enable")).GameObject;
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// The controller is assigned in the configure callback, as part of adding the component.
    /// </summary>
    private static Animator AnimatorOn(string name, AnimatorController controller) =>
        new GameObject(name).AddComponent<Animator>(a => a.Controller = controller);

    private static Transform Point(string name, Vector3 position)
    {
        var point = new GameObject(name).Transform;
        point.Position = position;
        return point;
    }

    private static Text Label(string name, Transform parent) => Ui<Text>(name, parent);

    /// <summary>
    /// Creates the object with a RectTransform, as the UI parts need, and then adds the wanted
    /// component to it.
    /// </summary>
    private static T Ui<T>(string name, Transform parent) where T : Component, new() =>
        GameObject.Create<RectTransform>(name, parent).AddComponent<T>();
}
