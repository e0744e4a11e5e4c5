/*
 * Builds the object tree of the radar defence game in code and wires it to DefenseGameController.
 * Template prepares the car model and the enemy template when it is called; the rest is created by
 * the returned prefab's builder on Instantiate. The controller goes on last, once the rings, car
 * and enemy holder it refers to exist. Circle shapes the flat bands for the grid and both rings,
 * and EnemyTemplate nests the explosion's template in the enemy's.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// The radar-ring defence game's template: the player's car at the centre of a radar seen from above, the band under
/// the outer ring, the ring around the car, and the enemy template with its two looks and its explosion.
/// </summary>
internal static class RadarStage
{
    public const string Name = "RadarDefenseGame";
    /// <summary>
    /// A radius rather than a diameter: Template divides RingWidth by twice this to get the band's
    /// share of a unit-diameter ring.
    /// </summary>
    public const float MaxSize = 300f;
    public const float MinSize = 110f;
    public const float RingWidth = 60f;
    public const float EnemyLength = 70f;
    public const float CarScale = 2600f;

    public static readonly Color Band = new(0.1f, 0.55f, 0.45f, 1f);
    public static readonly Color BandHit = new(0.35f, 1f, 0.35f, 1f);
    public static readonly Color Rocket = new(1f, 0.3f, 0.15f, 1f);
    public static readonly Color RocketHit = new(1f, 0.9f, 0.2f, 1f);

    public static Prefab Template()
    {
        // The colour is read once, here, so the owner's side must be set before Template is
        // called; a later change does not reach instances of this template.
        var carModel = RepairStage.LoadModel(RaceSettings.I.IsOwnerOrange(Ownership.Mine) ? "car-orange" : "car-blue");
        var enemy = EnemyTemplate();
        return new Prefab(Name, parent =>
        {
            var root = new GameObject(Name, parent);
            var cameraObject = new GameObject("RadarCamera", root.Transform);
            // Looks straight down from 2400; 60 degrees of view reach 2400 x tan 30, about 1386
            // from the centre, so the widest grid ring, 1400, falls just outside along that axis.
            cameraObject.Transform.SetLocalPositionAndRotation(new Vector3(0f, 2400f, 0f), Quaternion.Euler(90f, 0f, 0f));
            cameraObject.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 60f;
                c.NearClipPlane = 10f;
                c.FarClipPlane = 6000f;
                c.BackgroundColor = new Color(0.02f, 0.06f, 0.05f, 1f);
            });
            var grid = WorldMeshes.Material(BuiltinShaders.UnlitName, "RadarGrid", new Color(0.08f, 0.25f, 0.2f, 1f));
            foreach (float radius in new[] { 600f, 1000f, 1400f })
                WorldMeshes.Place("GridRing", root.Transform, Circle(radius, 8f), grid, new Vector3(0f, -2f, 0f));

            var outer = new GameObject("OuterRing", root.Transform);
            // A unit-diameter band: scaled to twice the outer radius, it spans the ring width inside that radius.
            float bandWidth = RingWidth / MaxSize / 2f;
            var bandDefault = WorldMeshes.Material(BuiltinShaders.UnlitName, "RadarOuterRingDefault", Band);
            var bandHit = WorldMeshes.Material(BuiltinShaders.UnlitName, "RadarOuterRingWinState", BandHit);
            // With 60 and 300 the band is 0.1 wide about a centre line of radius 0.45, so it
            // covers 0.4 to 0.5; at a scale of 600 that is 240 to 300.
            var ring = WorldMeshes.Place("Band", outer.Transform, Circle(0.5f - bandWidth / 2f, bandWidth), bandDefault, Vector3.Zero);
            var inner = new GameObject("InnerRing", root.Transform);
            var innerLook = WorldMeshes.Material(BuiltinShaders.UnlitName, "InnerRing", new Color(0.6f, 0.8f, 0.9f, 1f));
            // The outer edge is at 0.49 + 0.01 = 0.5, so this ring has a unit diameter too.
            WorldMeshes.Place("Line", inner.Transform, Circle(0.49f, 0.02f), innerLook, Vector3.Zero);

            var car = new GameObject("MyCar", root.Transform);
            // Without a model MyCar stays an empty object, and the controller still gets a car to
            // refer to.
            if (carModel?.Instantiate(car.Transform) is { } body) body.Transform.LocalScale = new Vector3(CarScale, CarScale, CarScale);
            var holder = new GameObject("EnemiesHolder", root.Transform);

            root.AddComponent<DefenseGameController>(g =>
            {
                g.EnemiesPrefab = enemy;
                g.EnemiesHolder = holder.Transform;
                g.OuterRing = outer.Transform;
                g.InnerRing = inner.Transform;
                g.Ring = ring;
                g.RadarOuterRingDefault = bandDefault;
                g.RadarOuterRingWinState = bandHit;
                g.MyCar = car;
                g.MaxSize = MaxSize;
                g.MinSize = MinSize;
                g.RingWidth = RingWidth;
                // Out by 40 and back within the pulse's 0.2 s (curve time is 50 x the pulse's seconds).
                g.RingWidthCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(4f, 40f), new Keyframe(10f, 0f));
            });
            return root;
        });
    }

    private static Mesh Circle(float radius, float width)
    {
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
        }
        // The last point stands at 63/64 of a turn and does not repeat the first, so closed has to
        // join them. A chord's middle lies about 0.12% of the radius inside the true circle: 1.7
        // at 1400, well under that line's width of 8.
        return WorldMeshes.Ribbon(points, width, Vector3.Up, closed: true);
    }

    private static Prefab EnemyTemplate()
    {
        var normal = WorldMeshes.Material(BuiltinShaders.UnlitName, "EnemyRocketDefault", Rocket);
        var hit = WorldMeshes.Material(BuiltinShaders.UnlitName, "EnemyRocketWinState", RocketHit);
        var explosion = new Prefab("Explosion", parent =>
        {
            var go = new GameObject("Explosion", parent);
            // 150 a second for 0.5 s makes about 75 particles; at 250 for 0.4 s each travels about
            // 100 units, and the last is gone by about 0.9 s.
            go.AddComponent<ParticleSystem>(p =>
            {
                p.Duration = 0.5f;
                p.Loop = false;
                p.StartColor = new Color(1f, 0.7f, 0.25f, 1f);
                p.StartSize = 30f;
                p.StartSpeed = 250f;
                p.RateOverTime = 150f;
                p.StartLifetime = AnimationCurve.Constant(0f, 1f, 0.4f);
            });
            return go;
        });
        return new Prefab("Enemy", parent =>
        {
            var go = new GameObject("Enemy", parent);
            var body = WorldMeshes.Place("Rocket", go.Transform, WorldMeshes.Box(new Vector3(26f, 10f, EnemyLength)), normal, Vector3.Zero);
            var hitBox = new GameObject("HitBox", go.Transform);
            // An empty transform that carries the rocket's length, 70, as its y scale, although
            // the mesh itself runs along z.
            hitBox.Transform.LocalScale = new Vector3(1f, EnemyLength, 1f);
            go.AddComponent<Enemy>(e =>
            {
                e.Rocket = body;
                e.EnemyRocketDefault = normal;
                e.EnemyRocketWinState = hit;
                e.ExplosionPrefab = explosion;
                e.HitBox = hitBox.Transform;
            });
            return go;
        });
    }
}
