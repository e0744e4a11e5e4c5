using Engine;
using Engine.Rendering;

namespace Platform.AR;

/// <summary>
/// The device camera: a camera that sees only the physical track's layer, standing where the simulated phone
/// is relative to the physical track, with the SDK's intrinsics, rendering the camera image each frame while the
/// SDK's camera runs. The image has the size of the screen.
/// </summary>
[ExecutionOrder(-950)]
public sealed class PhoneCamera : Behaviour
{
    public ArSdk? Sdk;

    /// <summary>The physical track's origin, which the phone's pose is relative to.</summary>
    public Transform? PhysicalTrack;

    public Camera? Camera;

    /// <summary>The latest camera image; null until the camera first runs.</summary>
    public RenderTexture? Image { get; private set; }

    /// <summary>Whether the image shows the present frame.</summary>
    public bool IsRunning => Camera.Alive() && Camera.Enabled;

    protected override void Awake()
    {
        Camera ??= GetComponent<Camera>();
        if (Camera.Alive()) Camera.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (Sdk is not { } sdk || !Camera.Alive()) return;
        bool running = sdk.CameraRunning && sdk.Runtime.IsInitialised;
        Camera.Enabled = running;
        if (!running) return;
        if (Image is null || Image.Width != Screen.Width || Image.Height != Screen.Height)
        {
            Image?.Release();
            Image = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24) { Name = "CameraImage" };
            Image.Create();
        }
        Camera.TargetTexture = Image;
        Camera.FieldOfView = sdk.Settings.VerticalFieldOfView;
        Camera.NearClipPlane = sdk.Settings.NearClip;
        Camera.FarClipPlane = sdk.Settings.FarClip;
        PhonePose pose = sdk.PhonePose;
        if (PhysicalTrack.Alive()) Transform.SetPositionAndRotation(PhysicalTrack.TransformPoint(pose.Position), PhysicalTrack.Rotation * pose.Rotation);
        else Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    protected override void OnDestroy() => Image?.Release();
}
