using Engine;

namespace Platform.AR;

/// <summary>
/// Moves the simulated phone from the keyboard and mouse while the AR camera runs: W/S/A/D (or the arrows) walk
/// forward, back and sideways, Q/E lower and raise the phone, the mouse wheel moves along the view, and a drag with
/// the right button turns it; Shift goes faster. R puts the phone back at the guide view. Keys 1 to 5 force the
/// statuses no pose, limited, detected, tracked and extended-tracked, 0 lets the camera decide again; 6 makes the
/// next detection a wrong one, 7 switches status flapping and 8 the missing tracker on and off.
/// </summary>
[ExecutionOrder(-1100)]
public sealed class InteractiveArDriver : Behaviour
{
    public ArSdk? Sdk;

    /// <summary>Metres a second, and degrees per pixel of mouse drag.</summary>
    public float WalkSpeed = 0.4f;
    public float TurnPerPixel = 0.2f;
    public float WheelStep = 0.05f;

    private static readonly (KeyCode Key, TargetStatus Status)[] ForceKeys =
    [
        (KeyCode.Alpha1, TargetStatus.NoPose),
        (KeyCode.Alpha2, TargetStatus.Limited),
        (KeyCode.Alpha3, TargetStatus.Detected),
        (KeyCode.Alpha4, TargetStatus.Tracked),
        (KeyCode.Alpha5, TargetStatus.ExtendedTracked),
    ];

    private Vector2 _lastMouse;
    private bool _dragging;

    protected override void Update()
    {
        if (Sdk is not { CameraRunning: true } sdk) return;
        Keys(sdk);
        Move(sdk);
    }

    private static void Keys(ArSdk sdk)
    {
        foreach (var (key, status) in ForceKeys)
        {
            if (Input.GetKeyDown(key)) sdk.ForcedStatus = status;
        }
        if (Input.GetKeyDown(KeyCode.Alpha0)) sdk.ForcedStatus = null;
        if (Input.GetKeyDown(KeyCode.Alpha6)) sdk.Faults.WrongPoseDetections++;
        if (Input.GetKeyDown(KeyCode.Alpha7)) sdk.Faults.FlapSeconds = sdk.Faults.FlapSeconds > 0 ? 0 : 0.5;
        if (Input.GetKeyDown(KeyCode.Alpha8)) sdk.Faults.NoTracker = !sdk.Faults.NoTracker;
        if (Input.GetKeyDown(KeyCode.R)) sdk.PhonePose = sdk.Database.GuideView;
    }

    private void Move(ArSdk sdk)
    {
        PhonePose pose = sdk.PhonePose;
        Vector3 euler = pose.Rotation.EulerAngles;
        float pitch = euler.x > 180f ? euler.x - 360f : euler.x;
        float yaw = euler.y;

        Vector2 mouse = Input.MousePosition;
        bool drag = Input.GetMouseButton(1);
        if (drag && _dragging)
        {
            Vector2 delta = mouse - _lastMouse;
            yaw += delta.x * TurnPerPixel;
            // Screen y grows upward here, so dragging up looks up.
            pitch = Mathf.Clamp(pitch - delta.y * TurnPerPixel, -89f, 89f);
        }
        _dragging = drag;
        _lastMouse = mouse;

        Quaternion heading = Quaternion.Euler(0f, yaw, 0f);
        Quaternion rotation = Quaternion.Euler(pitch, yaw, 0f);
        float speed = WalkSpeed * (Input.GetKey(KeyCode.LeftShift) ? 3f : 1f) * Time.UnscaledDeltaTime;
        Vector3 walk = Vector3.Zero;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) walk += Vector3.Forward;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) walk += Vector3.Back;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) walk += Vector3.Right;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) walk += Vector3.Left;
        if (Input.GetKey(KeyCode.E)) walk += Vector3.Up;
        if (Input.GetKey(KeyCode.Q)) walk += Vector3.Down;
        Vector3 position = pose.Position + heading * walk * speed + rotation * Vector3.Forward * (Input.MouseScrollDelta * WheelStep);
        sdk.PhonePose = new PhonePose(position, rotation);
    }
}
