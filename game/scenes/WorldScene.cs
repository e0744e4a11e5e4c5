using Engine;
using Engine.Rendering;
using Kovarin.Curves;

namespace Kovarin.Scenes;

/// <summary>
/// The virtual world registered on the track, under the model target (its origin is the track's centre on the
/// ground, metres, long along x): the track's outline as a glowing wireframe, the paths the lightning runs
/// along (the track and each lane's loop), the electric fences along the straights, barriers at the ends, the
/// tower with the holographic cars, the firework points, and the colour controller over them.
/// </summary>
public static class WorldScene
{
    public const string RootName = "World";
    public const string WireframeName = "TrackWireframe";

    /// <summary>The stadium: half its width, half the length of its straights, the lanes and the loops.</summary>
    public const float OuterRadius = 0.24f, StraightHalf = 0.22f, CurveRadius = 0.17f;
    public const float OrangeLaneRadius = 0.205f, BlueLaneRadius = 0.135f, LoopRadius = 0.026f;
    public const float OrangeLoopX = -0.08f, BlueLoopX = 0.08f;

    /// <summary>Height of the paths above the ground: just over the rails.</summary>
    public const float PathHeight = 0.016f;

    public static readonly Color Orange = new(0.9333334f, 0.4117647f, 0.172549f, 1f);
    public static readonly Color Blue = new(0f, 0.3709678f, 1f, 1f);

    /// <summary>The world's parts that the race and its end screen use.</summary>
    public sealed record Parts(WorldView View, ColorController Colors, Transform[] FireworkSpawns, GameObject HoloCarOrange, GameObject HoloCarBlue, Animator Tower, WorldPits.Parts Pits);

    /// <summary>Builds the world under <paramref name="target"/>; <paramref name="visibleWhenTracking"/> is the app's initial permission to show it.</summary>
    public static Parts Build(Transform target, RaceController? race, bool visibleWhenTracking)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = new GameObject(RootName, target);
        Transform world = root.Transform;

        var trackCurve = Path("TrackCurve", world, TrackAnchors(), speed: 1.2f);
        var orangeLoop = Path("OrangeLoopCurve", world, LoopAnchors(OrangeLoopX, OrangeLaneRadius), speed: 0.3f);
        var blueLoop = Path("BlueLoopCurve", world, LoopAnchors(BlueLoopX, BlueLaneRadius), speed: 0.3f);

        var wireMaterial = TrackWireframeShader.Material(WireframeName, new Color(0.1f, 0.12f, 0.16f, 1f));
        var wireframe = WorldMeshes.Place(WireframeName, world, WorldMeshes.Ribbon(Outline(OuterRadius + 0.004f, 96, 0.013f), 0.006f, Vector3.Up, closed: true), wireMaterial, Vector3.Zero);
        WorldMeshes.Place("TrackWireframeInner", wireframe.Transform, WorldMeshes.Ribbon(Outline(0.096f, 96, 0.013f), 0.006f, Vector3.Up, closed: true), wireMaterial, Vector3.Zero);
        wireframe.GameObject.AddComponent<TrackWireframeAnimator>(w => w.MaterialToAnimate = wireMaterial);
        // Both ribbons draw with the shared copy the animator writes the reveal into.
        wireframe.GameObject.AddComponent<MaterialLinker>();

        var fences = Fences(world);
        var barrierMaterial = WorldMeshes.Material(BuiltinShaders.LitName, "Barrier", new Color(0.2f, 0.05f, 0.05f, 1f));
        var screenPicture = BarrierScreen.Picture();
        var barriers = new List<GameObject?>();
        foreach (float x in new[] { -0.54f, 0.54f }) barriers.Add(BarrierScreen.Build(world, x, barrierMaterial, screenPicture));

        var towerMaterial = WorldMeshes.Material(BuiltinShaders.LitName, "Tower", new Color(0.25f, 0.26f, 0.3f, 1f));
        var tower = WorldMeshes.Place("Tower", world, WorldMeshes.Box(new Vector3(0.05f, 0.22f, 0.05f)), towerMaterial, new Vector3(0f, 0f, 0.34f));
        var towerAnimator = tower.GameObject.AddComponent<Animator>(a => a.Controller = new AnimatorController("Tower").AddSignal("DoGameOver"));
        GameObject holoOrange = HoloCar("HoloCarOrange", world, Orange);
        GameObject holoBlue = HoloCar("HoloCarBlue", world, Blue);

        var pits = WorldPits.Build(world);

        var spawns = new Transform[3];
        for (int i = 0; i < spawns.Length; i++)
        {
            spawns[i] = new GameObject("FireworkSpawn" + i, world).Transform;
            spawns[i].LocalPosition = new Vector3((i - 1) * 0.3f, 0.2f, 0.12f);
        }

        // The streaks' parent carries the renderer whose state each new streak copies, so streaks follow the world's visibility.
        var trails = new GameObject("TrailEffects", world);
        trails.AddComponent<MeshRenderer>();

        var colors = root.AddComponent<ColorController>(c =>
        {
            c.affectedObjects = [wireframe.GameObject, .. barriers, tower.GameObject];
            c.FenceController = fences;
        });
        var intro = root.AddComponent<Animator>(a => a.Controller = WorldIntro.Controller(WireframeName));
        var view = root.AddComponent<WorldView>(w =>
        {
            w.TrackCurve = trackCurve;
            w.OrangeLoopCurve = orangeLoop;
            w.BlueLoopCurve = blueLoop;
            w.RaceController = race;
            w.EnvironmentAnimationController = intro;
            w.ElectricFences = fences.GameObject;
            w.Orange = Orange;
            w.Blue = Blue;
            w.TrackColor = Color.White;
            w.TrailEffectsParent = trails.Transform;
            w.LightningEffect = Streak();
            w.IsVisibleWhenTracking = visibleWhenTracking;
        });
        return new Parts(view, colors, spawns, holoOrange, holoBlue, towerAnimator, pits);
    }

    /// <summary>A streak: a ribbon over eight bones laid along the path from its head, fading in at its tail.</summary>
    public static Prefab Streak() => new("LightningEffect", parent =>
    {
        var streak = new GameObject("LightningEffect", parent);
        var material = WorldMeshes.Material(BuiltinShaders.UnlitTransparentName, "Lightning", Color.White);
        var bones = new GameObject("Bones", streak.Transform);
        for (int i = 0; i < 8; i++) new GameObject("Bone" + i, bones.Transform);
        var ribbon = streak.AddComponent<BendyCurveFollower>(f =>
        {
            f.BoneContainer = bones.Transform;
            f.Spacing = 0.01f;
        });
        Ribbon(new GameObject("Ribbon", streak.Transform), bones.Transform, material, 0.007f, new Color(1f, 1f, 1f, 0f), Color.White);
        streak.AddComponent<TrailView>(t =>
        {
            t.ColoredMaterials = [material];
            t.BendyQuad = ribbon;
            t.AlphaOverTime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));
        });
        streak.AddComponent<MaterialLinker>();
        return streak;
    });

    /// <summary>A firework in a team colour: sparks that fly out, fall a little and fade, burst after burst until stopped.</summary>
    public static Prefab Firework(string name, Color color) => new(name, parent =>
    {
        var firework = new GameObject(name, parent);
        firework.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true;
            p.Duration = 1.4f;
            p.RateOverTime = 0f;
            p.StartColor = color;
            p.StartSize = 0.01f;
            p.StartSpeed = 0.15f;
            // Each burst outlives the wait for the next, so the sky is never empty.
            p.StartLifetime = AnimationCurve.Constant(0f, 1f, 1.3f);
            p.GravityModifier = 0.01f;
        });
        firework.AddComponent<ParticleSystemRenderer>(r => r.SharedMaterial = WorldMeshes.Material(BuiltinShaders.AdditiveName, name, Color.White));
        firework.AddComponent<FireworkBurst>(b => b.Interval = 1f);
        return firework;
    });

    /// <summary>(point, handle) pairs once round the track from the middle of the front straight, towards +x.</summary>
    public static List<Vector3> TrackAnchors()
    {
        float r = CurveRadius, s = StraightHalf, k = 0.5523f * r, y = PathHeight;
        var anchors = new (Vector3 Point, Vector3 Direction)[]
        {
            (new(0f, y, -r), Vector3.Right), (new(s, y, -r), Vector3.Right), (new(s + r, y, 0f), Vector3.Forward),
            (new(s, y, r), Vector3.Left), (new(0f, y, r), Vector3.Left), (new(-s, y, r), Vector3.Left),
            (new(-s - r, y, 0f), Vector3.Back), (new(-s, y, -r), Vector3.Right), (new(0f, y, -r), Vector3.Right),
        };
        return Pairs(anchors, k);
    }

    /// <summary>(point, handle) pairs once round a lane's loop, which stands on the back straight where the cars run towards −x.</summary>
    public static List<Vector3> LoopAnchors(float x, float z)
    {
        float r = LoopRadius, cy = r + 0.004f, k = 0.5523f * r;
        var anchors = new (Vector3 Point, Vector3 Direction)[]
        {
            (new(x, cy - r, z), Vector3.Left), (new(x - r, cy, z), Vector3.Up), (new(x, cy + r, z), Vector3.Right),
            (new(x + r, cy, z), Vector3.Down), (new(x, cy - r, z), Vector3.Left),
        };
        return Pairs(anchors, k);
    }

    /// <summary>A closed stadium outline of half-width <paramref name="radius"/> at <paramref name="height"/>.</summary>
    public static List<Vector3> Outline(float radius, int count, float height)
    {
        var points = new List<Vector3>(count);
        float arc = MathF.PI * radius, total = 4f * StraightHalf + 2f * arc;
        for (int i = 0; i < count; i++)
        {
            float d = total * i / count;
            Vector3 p;
            if (d < StraightHalf) p = new Vector3(d, height, -radius);
            else if ((d -= StraightHalf) < arc) p = Arc(StraightHalf, -MathF.PI / 2f + d / radius);
            else if ((d -= arc) < 2f * StraightHalf) p = new Vector3(StraightHalf - d, height, radius);
            else if ((d -= 2f * StraightHalf) < arc) p = Arc(-StraightHalf, MathF.PI / 2f + d / radius);
            else p = new Vector3(-StraightHalf + d - arc, height, -radius);
            points.Add(p);
        }
        return points;

        Vector3 Arc(float cx, float a) => new(cx + radius * MathF.Cos(a), height, radius * MathF.Sin(a));
    }

    private static List<Vector3> Pairs((Vector3 Point, Vector3 Direction)[] anchors, float handle)
    {
        var list = new List<Vector3>();
        foreach (var (p, d) in anchors)
        {
            list.Add(p);
            list.Add(p + d * handle);
        }
        return list;
    }

    private static TrackCurveView Path(string name, Transform parent, List<Vector3> points, float speed)
    {
        var go = new GameObject(name, parent);
        var container = new GameObject("Points", go.Transform).Transform;
        for (int i = 0; i < points.Count; i++) new GameObject((i % 2 == 0 ? "Point" : "Handle") + i / 2, container).Transform.LocalPosition = points[i];
        return go.AddComponent<TrackCurveView>(c =>
        {
            c.BezierPointContainer = container;
            c.Speed = speed;
            c.EasingCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        });
    }

    private static FenceController Fences(Transform world)
    {
        var go = new GameObject("ElectricFences", world);
        // Invisible until the intro: the shared copies the fences draw with inherit the transparent start.
        var material = WorldMeshes.Material(BuiltinShaders.UnlitTransparentName, "Fence", new Color(1f, 1f, 1f, 0f));
        var postMaterial = WorldMeshes.Material(BuiltinShaders.LitName, "FencePost", new Color(0.55f, 0.57f, 0.6f, 1f));
        var pairs = new List<FenceController.FencePair>();
        foreach (float z in new[] { -OuterRadius - 0.03f, OuterRadius + 0.03f })
        {
            foreach (var (from, to) in new[] { (-0.2f, -0.02f), (0.02f, 0.2f) })
            {
                var a = WorldMeshes.Place("Post", go.Transform, WorldMeshes.Box(new Vector3(0.006f, 0.04f, 0.006f)), postMaterial, new Vector3(from, 0f, z)).Transform;
                var b = WorldMeshes.Place("Post", go.Transform, WorldMeshes.Box(new Vector3(0.006f, 0.04f, 0.006f)), postMaterial, new Vector3(to, 0f, z)).Transform;
                var top = new GameObject("Top", a).Transform;
                top.LocalPosition = new Vector3(0f, 0.035f, 0f);
                var end = new GameObject("Top", b).Transform;
                end.LocalPosition = new Vector3(0f, 0.035f, 0f);
                pairs.Add(new FenceController.FencePair(top, end));
            }
        }
        var segment = new Prefab("FenceSegment", parent =>
        {
            var go = new GameObject("FenceSegment", parent);
            var bones = new GameObject("Bones", go.Transform);
            // Seven bones a sixth of the segment's share apart: each segment reaches the next.
            for (int i = 0; i < 7; i++) new GameObject("Bone" + i, bones.Transform);
            go.AddComponent<BendyCurveFollower>(f => f.BoneContainer = bones.Transform);
            Ribbon(go, bones.Transform, material, 0.003f, Color.White, Color.White);
            go.AddComponent<MaterialLinker>();
            return go;
        });
        var fence = new Prefab("ElectricFence", parent =>
        {
            var f = new GameObject("ElectricFence", parent);
            f.AddComponent<ElectricFence>(e =>
            {
                e.FenceTemplate = segment;
                e.Resolution = 6;
                e.Line.Frequency = 3f;
                e.Line.Amplitude = 0.04f;
            });
            return f;
        });
        // The first renderer under the controller takes the theme colour; linked, it holds the copy the fences draw with.
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        go.AddComponent<MaterialLinker>();
        return go.AddComponent<FenceController>(c =>
        {
            c.FencePairs = pairs;
            c.FenceTemplate = fence;
            c.FenceMat = material;
            c.ScrollSpeed = 0.5f;
        });
    }

    private static void Ribbon(GameObject go, Transform bones, Material material, float width, Color start, Color end)
    {
        go.AddComponent<LineRenderer>(l =>
        {
            l.SharedMaterial = material;
            l.StartWidth = width;
            l.EndWidth = width;
            l.StartColor = start;
            l.EndColor = end;
        });
        go.AddComponent<BoneRibbon>(b => b.Bones = bones);
    }

    private static GameObject HoloCar(string name, Transform world, Color color)
    {
        var material = WorldMeshes.Material(BuiltinShaders.UnlitTransparentName, name, new Color(color.r, color.g, color.b, 0.7f));
        var car = WorldMeshes.Place(name, world, WorldMeshes.Box(new Vector3(0.05f, 0.025f, 0.1f)), material, new Vector3(0f, 0.24f, 0.34f)).GameObject;
        car.AddComponent<Animator>(a => a.Controller = new AnimatorController(name).AddSignal("Enable"));
        car.SetActive(false);
        return car;
    }
}
