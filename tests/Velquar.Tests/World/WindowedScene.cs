/*
 * Clears the scene after a windowed test by collecting the root object of each rig part and each
 * extra object, then destroying those roots at once.
 */
using Engine;
using Kovarin.Scenes;

namespace Velquar.Tests.World;

/// <summary>Takes a windowed test's AR rig and everything at the scene's root down before its window closes.</summary>
internal static class WindowedScene
{
    public static void Destroy(ArRig.Parts rig, params GameObject[] others)
    {
        // A set, because several parts can share a root, which must be destroyed only once.
        var roots = new HashSet<GameObject>
        {
            rig.Target.Transform.Root.GameObject,
            rig.Camera.Transform.Root.GameObject,
            rig.WorldCamera.Transform.Root.GameObject,
            rig.Bloom.Transform.Root.GameObject,
            rig.PhoneCamera.Transform.Root.GameObject,
            rig.PhysicalTrack.Transform.Root.GameObject,
            rig.Tracker.Transform.Root.GameObject,
        };
        foreach (GameObject other in others) roots.Add(other.Transform.Root.GameObject);
        foreach (GameObject root in roots)
        {
            // Skips a root that is already gone, for instance one the test destroyed itself.
            if (root.Alive()) EngineObject.DestroyImmediate(root);
        }
    }
}
