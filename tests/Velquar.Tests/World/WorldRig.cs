using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Media;
using Velquar.Tests.UI;

namespace Velquar.Tests.World;

/// <summary>
/// A world view over the popup layer on a 1/20 s clock: renderers (one on an inactive object), a canvas, an
/// intro animator, a fence controller with its material, a 3 m straight path at 1.5 m/s for the trails and the
/// loops, and a streak template whose every instance is kept in <see cref="Streaks"/>.
/// </summary>
internal sealed class WorldRig : IDisposable
{
    public WorldRig(bool racing = true)
    {
        Popups = new PopupRig(racing);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var root = new GameObject("World");
        Renderers = [Child<CountingRenderer>("Track", root), Child<CountingRenderer>("Hidden", root)];
        Renderers[1].GameObject.SetActive(false);
        Canvas = GameObject.Create<RectTransform>("Labels", root.Transform).AddComponent<Canvas>();
        Colliders = [Renderers[0].GameObject.AddComponent<BoxCollider>(), Renderers[1].GameObject.AddComponent<SphereCollider>()];
        Intro = new GameObject("Intro", root.Transform).AddComponent<Animator>(a => a.Controller = new AnimatorController("Intro").AddSignal(WorldView.IntroSignal));
        Fences = new GameObject("Fences", root.Transform).AddComponent<FenceController>(f => f.FenceMat = TestMaterials.Make("Fence"));
        Path = StraightPath("Path", root, 3f);
        Streak = new Prefab("Streak", parent =>
        {
            var streak = new GameObject("Streak", parent);
            streak.AddComponent<CountingRenderer>();
            streak.AddComponent<TrailView>(t => t.ColoredMaterials = [TestMaterials.Make("Lightning")]);
            Streaks.Add(streak);
            return streak;
        });
        var trails = new GameObject("Trails", root.Transform);
        View = root.AddComponent<WorldView>(w =>
        {
            w.TrackCurve = Path;
            w.OrangeLoopCurve = Path;
            w.BlueLoopCurve = Path;
            w.RaceController = Popups.Race;
            w.EnvironmentAnimationController = Intro;
            w.ElectricFences = Fences.GameObject;
            w.Orange = new Color(1f, 0.5f, 0f, 1f);
            w.Blue = new Color(0f, 0.3f, 1f, 1f);
            w.TrailEffectsParent = trails.Transform;
            w.LightningEffect = Streak;
        });
        Popups.Step();
    }

    public PopupRig Popups { get; }

    public WorldView View { get; }

    public CountingRenderer[] Renderers { get; }

    public Canvas Canvas { get; }

    public Collider[] Colliders { get; }

    public Animator Intro { get; }

    public FenceController Fences { get; }

    public TrackCurveView Path { get; }

    public Prefab Streak { get; }

    public List<GameObject> Streaks { get; } = [];

    public int LiveStreaks => Streaks.Count(s => s.Alive());

    public void RunFor(float seconds) => Popups.RunFor(seconds);

    /// <summary>A path along x of the given length: points at 0 and at the end, their handles a third of the way on.</summary>
    public static TrackCurveView StraightPath(string name, GameObject parent, float length)
    {
        var go = new GameObject(name, parent.Transform);
        var points = new GameObject("Points", go.Transform).Transform;
        Marker(points, 0f);
        Marker(points, length / 3f);
        Marker(points, length);
        Marker(points, length * 4f / 3f);
        return go.AddComponent<TrackCurveView>(c =>
        {
            c.BezierPointContainer = points;
            c.Speed = 1.5f;
        });
    }

    public void Dispose() => Popups.Dispose();

    private static void Marker(Transform parent, float x) => new GameObject("P", parent).Transform.Position = new Vector3(x, 0f, 0f);

    private static T Child<T>(string name, GameObject parent) where T : Engine.Component, new() => new GameObject(name, parent.Transform).AddComponent<T>();
}
