/*
 * Lays out the missile attack under the track and hands it to one MissileCommand on the root
 * object. Build makes three containers of four points each, then gives the component those paths,
 * the button, the camera and three prefabs. Each prefab holds a lambda that assembles its object
 * under the parent it receives; the missile and shuriken materials are made once per Build and
 * captured there, not made again for each projectile.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// The attacker's missiles over the track: three flight paths from beside the camera down to the far side of the
/// track, left, centre and right, and the missile, shuriken and explosion templates.
/// </summary>
internal static class AttackEffects
{
    public const string Name = "MissileCommand";

    public static MissileCommand Build(Transform track, LoopAttackButton? button, Camera? camera)
    {
        var root = new GameObject(Name, track);
        var containers = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives -0.18, 0 and 0.18 for i = 0, 1 and 2, so containers[0] is the left path; the
            // assignments to the left, centre and right fields below depend on that order.
            float x = (i - 1) * 0.18f;
            var container = new GameObject("Path" + i, root.Transform);
            // Point, handle, point, handle; the first point follows the camera.
            Point(container, new Vector3(-0.3f, 0.35f, -0.5f));
            // Half the sideways offset, -0.09, 0 or 0.09, so the paths fan out gradually from
            // their common first point.
            Point(container, new Vector3(x * 0.5f, 0.3f, -0.2f));
            Point(container, new Vector3(x, 0.02f, 0.12f));
            Point(container, new Vector3(x, 0.08f, 0.02f));
            containers[i] = container.Transform;
        }
        var missile = WorldMeshes.Material(BuiltinShaders.UnlitName, "Missile", new Color(1f, 0.45f, 0.1f, 1f));
        var shuriken = WorldMeshes.Material(BuiltinShaders.UnlitName, "Shuriken", new Color(0.85f, 0.3f, 1f, 1f));
        return root.AddComponent<MissileCommand>(m =>
        {
            m.LoopAttackButton = button;
            m.Camera = camera;
            m.PointContainerLeft = containers[0];
            m.PointContainerCenter = containers[1];
            m.PointContainerRight = containers[2];
            m.MissilePrefab = Projectile("Missile", missile, new Vector3(0.006f, 0.006f, 0.03f));
            m.ShurikenPrefab = Projectile("Shuriken", shuriken, new Vector3(0.025f, 0.004f, 0.025f));
            m.ExplosionPrefab = new Prefab("Explosion", parent =>
            {
                var go = new GameObject("Explosion", parent);
                go.AddComponent<ParticleSystem>(p => { p.Duration = 0.6f; p.Loop = false; p.StartSize = 0.01f; p.StartSpeed = 0.2f; });
                return go;
            });
        });
    }

    private static void Point(GameObject container, Vector3 local)
    {
        var point = new GameObject("Point", container.Transform);
        point.Transform.LocalPosition = local;
    }

    private static Prefab Projectile(string name, Material material, Vector3 size) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        // The body hangs half its height below the projectile's origin: -0.003 for the missile,
        // -0.002 for the shuriken.
        WorldMeshes.Place("Body", go.Transform, WorldMeshes.Box(size), material, new Vector3(0f, -size.y / 2f, 0f));
        return go;
    });
}
