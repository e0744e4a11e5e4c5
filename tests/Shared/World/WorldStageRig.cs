using Engine;
using Engine.Models;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Testing;

/// <summary>
/// The 3D world for photographs and frame benchmarks: the material and render services, a camera rig looking at
/// the track from the scan position (the AR camera drawing nothing, the world camera rendering into the HDR target,
/// the post camera drawing a stand-in camera image and the bloom chain over it), and the track, the tower and the
/// orange car from the shipped models. The car stands at the origin for the caller to place.
/// </summary>
internal sealed class WorldStageRig
{
    public WorldStageRig(bool bloom)
    {
        new GameObject("MaterialService").AddComponent<MaterialService>();
        new GameObject("RenderService").AddComponent<RenderService>(r => r.Exposure = 1f);
        var rig = new GameObject("camera rig");
        var ar = new GameObject("AR camera");
        ar.Transform.SetParent(rig.Transform);
        ar.Transform.LocalPosition = new Vector3(0f, 0.45f, -0.6f);
        ar.Transform.LocalRotation = Quaternion.Euler(35f, 0f, 0f);
        var arCamera = ar.AddComponent<Camera>(c => { c.CullingMask = 0; c.ClearFlags = CameraClearFlags.Nothing; c.Depth = -2f; c.NearClipPlane = 0.02f; c.FieldOfView = 55f; });
        new GameObject("MainCameraService").AddComponent<Kovarin.Service.MainCameraService.MainCameraService>(m => m._camera = arCamera);

        var world = new GameObject("world camera");
        world.Transform.SetParent(rig.Transform);
        world.AddComponent<Camera>(c => { c.Depth = -1f; c.BackgroundColor = new Color(0f, 0f, 0f, 0f); c.NearClipPlane = 0.02f; });
        world.AddComponent<HdrRenderer>();
        var post = new GameObject("post camera");
        post.Transform.SetParent(rig.Transform);
        post.AddComponent<Camera>(c => { c.Depth = 0f; c.CullingMask = 0; c.BackgroundColor = new Color(0.32f, 0.3f, 0.27f, 1f); });
        Bloom = post.AddComponent<BloomRenderer>(b =>
        {
            b.BloomThresholdMaterial = BloomShaders.Threshold();
            b.BloomCompositeMaterial = BloomShaders.Composite();
            b.BloomMaterial = BloomShaders.Bloom();
            b.CopyMaterial = BloomShaders.Copy();
            b.BloomEnabled = bloom;
            b.BloomThreshold = 1f;
            b.BloomSpread = 1f;
            b.BloomPasses = 3f;
            b.BloomIntensity = 1f;
        });

        Model.Load(System.IO.Path.Combine(Models, "track.glb")).Instantiate();
        Car = Model.Load(System.IO.Path.Combine(Models, "car-orange.glb")).Instantiate().Transform;
        Tower = Model.Load(System.IO.Path.Combine(Models, "tower.glb")).Instantiate().Transform;
        Tower.Position = new Vector3(0f, 0f, 0.02f);
    }

    /// <summary>The shipped glTF models beside the running assembly.</summary>
    public static string Models => System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Models");

    public BloomRenderer Bloom { get; }

    public Transform Car { get; }

    public Transform Tower { get; }
}
