using Engine;
using Engine.Rendering;

namespace Platform.AR;

/// <summary>
/// The SDK's camera behaviour, on the AR camera's object: while enabled and the runtime is initialised it runs
/// the device camera and the trackers once a frame, before the game's updates, and writes the tracked pose and
/// the phone camera's intrinsics to the AR camera. Disabling it stops the camera, and with it the pose.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class ArCameraBehaviour : Behaviour
{
    public ArSdk? Sdk;

    /// <summary>The target the pose is relative to: the virtual world's track.</summary>
    public ModelTargetBehaviour? Target;

    /// <summary>The AR camera; the component's own object's camera when left empty.</summary>
    public Camera? ArCamera;

    protected override void Awake() => ArCamera ??= GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (Sdk is { } sdk) sdk.CameraRunning = true;
    }

    protected override void OnDisable() => Sdk?.StopCamera();

    // Made once: a method group handed on every frame would make a new delegate each time.
    private Action<PhonePose>? _writePose;

    protected override void Update()
    {
        if (Sdk is not { } sdk || !sdk.Runtime.IsInitialised) return;
        Camera? camera = ArCamera.Alive() ? ArCamera : null;
        if (camera is not null)
        {
            sdk.Aspect = camera.Aspect;
            camera.FieldOfView = sdk.Settings.VerticalFieldOfView;
            camera.NearClipPlane = sdk.Settings.NearClip;
            camera.FarClipPlane = sdk.Settings.FarClip;
        }
        sdk.Step(_writePose ??= WritePose);
    }

    private void WritePose(PhonePose pose)
    {
        Transform moved = ArCamera.Alive() ? ArCamera.Transform : Transform;
        if (Target.Alive()) moved.SetPositionAndRotation(Target.Transform.TransformPoint(pose.Position), Target.Transform.Rotation * pose.Rotation);
        else moved.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
