using Engine;
using Engine.Models;
using Engine.Rendering;
using Kovarin.Service;
using Platform.AR;

namespace Kovarin.Scenes;

/// <summary>
/// The AR tracking of a scene: the simulated SDK over the target database in persistent data, the model target
/// at the world's origin, the AR camera with the SDK's camera behaviour (off until the tracker service switches
/// it on) and the interactive phone driver, the first-scan marker at the guide view, and the tracker service.
/// </summary>
public static class ArRig
{
    public const int VideoBackgroundLayer = 8;
    public const int PhysicalTrackLayer = 9;

    /// <summary>Where the physical track stands, well away from the world drawn over it.</summary>
    public static readonly Vector3 PhysicalTrackOrigin = new(0f, -100f, 0f);

    /// <summary>The room around the physical track, as the phone camera sees it.</summary>
    public static readonly Color Room = new(0.36f, 0.31f, 0.26f, 1f);
    public const string TargetName = "ModelTarget";
    public const string CameraName = "ARCamera";
    public const string WorldCameraName = "WorldCamera";
    public const string PostCameraName = "PostCamera";
    public const string MarkerName = "InitialPoseMarker";
    public const string ModelsFolder = "Models";

    private static readonly object DatabaseGate = new();
    private static Task<TargetDatabase>? _databaseAhead;
    private static string? _databaseAheadFolder;
    private static DateTime _databaseAheadWritten;

    /// <summary>The built rig's parts.</summary>
    public sealed record Parts(ArSdk Sdk, ModelTargetBehaviour Target, Camera Camera, ArCameraBehaviour CameraBehaviour, TrackerService Tracker,
        PhysicalTrack PhysicalTrack, PhoneCamera PhoneCamera, Camera WorldCamera, BloomRenderer Bloom);

    /// <summary>Builds the rig; the tracker service goes under <paramref name="services"/>.</summary>
    public static Parts Build(Transform services, ArSdk? sdk = null, bool interactive = true)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (LayerMask.NameToLayer(VideoBackground.LayerName) < 0) LayerMask.Register(VideoBackgroundLayer, VideoBackground.LayerName);
        if (LayerMask.NameToLayer(PhysicalTrack.LayerName) < 0) LayerMask.Register(PhysicalTrackLayer, PhysicalTrack.LayerName);
        int physicalLayer = LayerMask.NameToLayer(PhysicalTrack.LayerName);
        int videoLayer = LayerMask.NameToLayer(VideoBackground.LayerName);
        sdk ??= new ArSdk(new FrameClock(), LoadDatabase());

        var target = new GameObject(TargetName).AddComponent<ModelTargetBehaviour>(t => t.Sdk = sdk);
        var marker = new GameObject(MarkerName, target.Transform);
        marker.Transform.SetLocalPositionAndRotation(sdk.Database.GuideView.Position, sdk.Database.GuideView.Rotation);

        var cameraObject = new GameObject(CameraName);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = sdk.Settings.VerticalFieldOfView;
            c.NearClipPlane = sdk.Settings.NearClip;
            c.FarClipPlane = sdk.Settings.FarClip;
            // The AR camera draws only the camera image; the world camera draws the world over it in HDR and
            // the post camera lays that, tonemapped and with its bloom, over the image. The image covers the screen
            // without a depth test, so the AR camera clears nothing.
            c.ClearFlags = CameraClearFlags.Nothing;
            c.CullingMask = 1 << videoLayer;
            c.Depth = -2f;
        });
        cameraObject.Transform.SetPositionAndRotation(sdk.Database.GuideView.Position, sdk.Database.GuideView.Rotation);
        var behaviour = cameraObject.AddComponent<ArCameraBehaviour>(b =>
        {
            b.Sdk = sdk;
            b.Target = target;
            b.ArCamera = camera;
            b.Enabled = false;
        });
        cameraObject.AddComponent<VideoBackground>();
        cameraObject.AddComponent<GuideViewOverlay>(g => g.Sdk = sdk);
        if (interactive) cameraObject.AddComponent<InteractiveArDriver>(d => d.Sdk = sdk);

        new GameObject("MainCameraService", services).AddComponent<Kovarin.Service.MainCameraService.MainCameraService>(m => m._camera = camera);
        var (worldCamera, bloom) = WorldCameras(sdk.Settings, physicalLayer, videoLayer);

        var physical = PhysicalTrackModel(sdk.Database, physicalLayer);
        var phone = new GameObject("PhoneCamera");
        phone.AddComponent<Camera>(c =>
        {
            c.CullingMask = 1 << physicalLayer;
            c.BackgroundColor = Room;
            c.Depth = -10f;
        });
        var phoneCamera = phone.AddComponent<PhoneCamera>(p =>
        {
            p.Sdk = sdk;
            p.PhysicalTrack = physical.Transform;
        });
        // On the image's layer from the start: switched on after a frame's updates, the camera would show its
        // image in that frame before its object is moved onto the layer, and the world camera would draw it tonemapped.
        new GameObject("VideoBackgroundPlane", cameraObject.Transform) { Layer = videoLayer }.AddComponent<VideoBackgroundPlane>(v =>
        {
            v.Source = phoneCamera;
            v.ArCamera = camera;
        });

        var tracker = new GameObject("TrackerService", services).AddComponent<TrackerService>(t =>
        {
            t.ModelTarget = target;
            t.TrackingCamera = camera;
            t.InitialPoseMarker = marker.Transform;
            t.CameraBehaviour = behaviour;
        });
        return new Parts(sdk, target, camera, behaviour, tracker, physical, phoneCamera, worldCamera, bloom);
    }

    /// <summary>
    /// The world camera, rendering everything but the camera image and the filmed track into the HDR target,
    /// and the post camera that draws no layer itself and, after its turn, blooms and tonemaps that target over
    /// the camera image. Both follow the AR camera and sit, like it, at the scene's root.
    /// </summary>
    private static (Camera World, BloomRenderer Bloom) WorldCameras(DetectionSettings settings, int physicalLayer, int videoLayer)
    {
        var worldObject = new GameObject(WorldCameraName);
        var world = worldObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = settings.VerticalFieldOfView;
            c.NearClipPlane = settings.NearClip;
            c.FarClipPlane = settings.FarClip;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            c.CullingMask = ~((1 << physicalLayer) | (1 << videoLayer));
            c.Depth = -1f;
        });
        worldObject.AddComponent<HdrRenderer>();
        var postObject = new GameObject(PostCameraName);
        postObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = settings.VerticalFieldOfView;
            c.NearClipPlane = settings.NearClip;
            c.FarClipPlane = settings.FarClip;
            c.ClearFlags = CameraClearFlags.Nothing;
            c.CullingMask = 0;
            c.Depth = 0f;
        });
        var bloom = postObject.AddComponent<BloomRenderer>(b =>
        {
            b.BloomThresholdMaterial = BloomShaders.Threshold();
            b.BloomCompositeMaterial = BloomShaders.Composite();
            b.BloomMaterial = BloomShaders.Bloom();
            b.CopyMaterial = BloomShaders.Copy();
            b.BloomThreshold = 1f;
            b.BloomSpread = 1f;
            b.BloomPasses = 3f;
            b.BloomIntensity = 1f;
            b.BloomEnabled = true;
        });
        return (world, bloom);
    }

    /// <summary>
    /// Starts reading the physical track's models on workers: a process that is going to build the main scene calls
    /// it as early as it can, and the rig then finds them read.
    /// </summary>
    public static void PreloadModels() => Model.PreloadPackaged(ModelFiles());

    /// <summary>The physical track from the track and car models shipped with the game; a plain one from the target database when they cannot be read.</summary>
    public static PhysicalTrack PhysicalTrackModel(TargetDatabase database, int layer)
    {
        string[] files = ModelFiles();
        try
        {
            return ModelTrack.Build(Model.LoadPackaged(files[0]), Model.LoadPackaged(files[1]), Model.LoadPackaged(files[2]), layer, PhysicalTrackOrigin);
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning(e.Message + "; the camera films a plain track instead");
            return StandInTrackModel.Build(database, layer, PhysicalTrackOrigin);
        }
    }

    /// <summary>
    /// Starts reading the target database on a worker, from the folder the rig would read it from now, for a
    /// scene that builds the rig soon; its parser is slow to start. The rig takes the read only if that folder's
    /// files are still the ones read (the boot scene may copy new ones in meanwhile); otherwise it reads them again.
    /// </summary>
    public static void PreloadDatabase()
    {
        string folder = DatabaseFolder();
        DateTime written = LastWritten(folder);
        var read = Task.Run(() => TargetDatabase.Load(folder));
        lock (DatabaseGate)
        {
            (_databaseAhead, _databaseAheadFolder, _databaseAheadWritten) = (read, folder, written);
        }
    }

    /// <summary>The copy in persistent data when there is one, else the packaged folder.</summary>
    private static string DatabaseFolder()
    {
        string copied = Path.Combine(Application.PersistentDataPath, MainLoader.TargetFolder);
        string packaged = Path.Combine(Application.StreamingAssetsPath, MainLoader.TargetFolder);
        return File.Exists(Path.Combine(copied, TargetDatabase.DefaultName + ".xml")) ? copied : packaged;
    }

    /// <summary>When a file of the folder last changed; the earliest time when it cannot be read.</summary>
    private static DateTime LastWritten(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (!info.Exists) return DateTime.MinValue;
            DateTime last = info.LastWriteTimeUtc;
            foreach (var file in info.EnumerateFiles())
            {
                if (file.LastWriteTimeUtc > last) last = file.LastWriteTimeUtc;
            }
            return last;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>The track's model, then the orange car's and the blue car's.</summary>
    private static string[] ModelFiles()
    {
        string folder = Path.Combine(Application.StreamingAssetsPath, ModelsFolder);
        return [Path.Combine(folder, "track.glb"), Path.Combine(folder, "car-orange.glb"), Path.Combine(folder, "car-blue.glb")];
    }

    /// <summary>
    /// The target database the boot scene copied into persistent data; the packaged one when a scene starts
    /// without the boot scene; the built-in track, with a warning, when neither can be read.
    /// </summary>
    public static TargetDatabase LoadDatabase()
    {
        string folder = DatabaseFolder();
        Task<TargetDatabase>? ahead;
        string? aheadFolder;
        DateTime aheadWritten;
        lock (DatabaseGate)
        {
            (ahead, aheadFolder, aheadWritten) = (_databaseAhead, _databaseAheadFolder, _databaseAheadWritten);
            (_databaseAhead, _databaseAheadFolder) = (null, null);
        }
        if (ahead is not null && (aheadFolder != folder || LastWritten(folder) != aheadWritten)) ahead = null;
        try
        {
            return ahead is not null ? ahead.GetAwaiter().GetResult() : TargetDatabase.Load(folder);
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning(e.Message + "; tracking the built-in track instead");
            return TargetDatabase.Default();
        }
    }
}
