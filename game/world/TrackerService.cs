using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Platform.AR;

namespace Kovarin.Service;

/// <summary>
/// Decides whether the phone sees the physical track well enough to draw the world on it: turns the AR SDK's
/// status reports into one signal, <see cref="OnTrackingUpdate"/>, accepting the first detection after a loss
/// only from near the first-scan viewpoint (the pose test; a rejected one restarts the tracker). Switches the
/// SDK's camera for the screens and writes a line of pose diagnostics every frame.
/// </summary>
public class TrackerService : Service<TrackerService>, ITargetStatusHandler, IArTracking
{
    /// <summary>Seconds between the taps of the hidden reset gesture.</summary>
    public const float TapInterval = 1.5f;

    /// <summary>True: the track counts as tracked. Raised on every status change, so listeners take it as a level.</summary>
    public event Action<bool> OnTrackingUpdate = static _ => { };

    public ModelTargetBehaviour? ModelTarget;

    /// <summary>The AR camera whose pose the SDK drives.</summary>
    public Camera? TrackingCamera;

    /// <summary>Where the camera should stand, and how it should look, for the first scan.</summary>
    public Transform? InitialPoseMarker;

    /// <summary>The SDK's camera behaviour (camera, video background and trackers); set by the scene builder.</summary>
    internal ArCameraBehaviour? CameraBehaviour;

    private bool _trackerEnabled;
    private int _toggleTapCount;
    private float _tapTime;
    private int _rejectedScanCount;
    private int _acceptedScanCount;

    /// <summary>Switches the SDK's camera and tracking; switching on first starts the AR runtime.</summary>
    public bool TrackerEnabled
    {
        get => _trackerEnabled;
        set
        {
            _trackerEnabled = value;
            if (CameraBehaviour.Alive()) CameraBehaviour.Enabled = value;
            if (Sdk is { } sdk && sdk.Runtime.State != InitState.Initialised && _trackerEnabled) StartCoroutine(Co_InitArRuntime());
        }
    }

    /// <summary>First detections rejected by the pose test since start-up.</summary>
    public int RejectedScanCount => _rejectedScanCount;

    /// <summary>The per-frame diagnostics line, as the debug overlay shows it; written out when asked for.</summary>
    public string DebugText => _debugText ??= _debugValues is var (valid, angles, distance, scans)
        ? FormatDebugText(valid, angles, distance, scans)
        : string.Empty;

    private (bool Valid, Vector3 Angles, float Distance, int Scans)? _debugValues;
    private string? _debugText;
    private bool _debugShown;

    private ArSdk? Sdk => CameraBehaviour.Alive() ? CameraBehaviour.Sdk : ModelTarget.Alive() ? ModelTarget.Sdk : null;

    protected override void InitService()
    {
    }

    protected override void Start()
    {
        if (ModelTarget.Alive()) ModelTarget.RegisterStatusHandler(this);
    }

    protected override void OnDestroy()
    {
        if (ModelTarget.Alive()) ModelTarget.UnregisterStatusHandler(this);
    }

    protected override void Update()
    {
        if (!TrackingCamera.Alive() || !InitialPoseMarker.Alive()) return;
        Transform camera = TrackingCamera.Transform;
        float distance = Vector3.Distance(camera.Position, InitialPoseMarker.Position);
        bool valid = IsPoseValid(camera, InitialPoseMarker, out Vector3 angles);
        // Every frame, but the text is made only when the overlay reads it and something changed.
        var values = (valid, angles, distance, _rejectedScanCount);
        bool changed = _debugValues is not { } last || !last.Equals(values);
        if (changed)
        {
            _debugValues = values;
            _debugText = null;
        }
        // The overlay's text widget gets the line while it shows, when the line has changed or it was hidden.
        if (DebugService.I is { DebugText: { } text } && text.GameObject.ActiveInHierarchy)
        {
            if (changed || !_debugShown) text.Content = DebugText;
            _debugShown = true;
        }
        else
        {
            _debugShown = false;
        }
    }

    /// <summary>Restarts the SDK's object tracker, so that it forgets its pose and searches afresh.</summary>
    public void ResetTracking()
    {
        if (Sdk?.TrackerManager.GetObjectTracker() is not { } tracker) return;
        if (!tracker.IsActive) return;
        tracker.Stop();
        foreach (DataSet dataSet in tracker.GetDataSets().ToArray())
        {
            tracker.DeactivateDataSet(dataSet);
            tracker.ActivateDataSet(dataSet);
        }
        tracker.Start();
    }

    /// <summary>One tap of the hidden gesture: five taps, each within 1.5 s of the one before, restart the tracker.</summary>
    public void BtnEvt_ResetTracking()
    {
        float now = Time.RealtimeSinceStartup;
        if (now - _tapTime < TapInterval)
        {
            _toggleTapCount++;
            if (_toggleTapCount == 4)
            {
                _toggleTapCount = 0;
                ResetTracking();
            }
        }
        else
        {
            _toggleTapCount = 0;
        }
        _tapTime = now;
    }

    /// <summary>The debug button: counts the track as found and hides the guide view.</summary>
    public void DEBUG_Track()
    {
        SafeEvents.Invoke(OnTrackingUpdate, true);
        if (ModelTarget.Alive()) ModelTarget.GuideViewMode = GuideViewMode.None;
    }

    public void OnTargetStatusChanged(TargetStatus previousStatus, TargetStatus newStatus)
    {
        switch (newStatus)
        {
            case TargetStatus.Detected or TargetStatus.Tracked:
                if (_acceptedScanCount < 1 && !FirstPoseIsValid())
                {
                    ResetTracking();
                    OnTrackingLost();
                    _rejectedScanCount++;
                    return;
                }
                OnTrackingFound();
                _acceptedScanCount++;
                break;
            case TargetStatus.ExtendedTracked:
                OnTrackingFound();
                break;
            default:
                OnTrackingLost();
                _acceptedScanCount = 0;
                break;
        }
    }

    /// <summary>
    /// The pose test: the marker's forward and right axes seen from the camera give the pitch (x), yaw (y) and
    /// roll (z) in degrees; valid when each lies strictly inside the limits of <see cref="Config"/> and the camera
    /// is no further from the marker than the distance limit.
    /// </summary>
    public static bool IsPoseValid(Transform camera, Transform initialPoseMarker, out Vector3 relativeAngle)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(initialPoseMarker);
        return IsPoseValid(camera.Position, camera.Rotation, initialPoseMarker.Position, initialPoseMarker.Rotation, out relativeAngle);
    }

    /// <summary>The pose test on bare positions and rotations.</summary>
    public static bool IsPoseValid(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 markerPosition, Quaternion markerRotation, out Vector3 relativeAngle)
    {
        Quaternion toCamera = Quaternion.Inverse(cameraRotation);
        Vector3 f = toCamera * (markerRotation * Vector3.Forward);
        Vector3 r = toCamera * (markerRotation * Vector3.Right);
        float x = SignedAngle(new Vector3(0f, f.y, f.z), new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f));
        float y = SignedAngle(new Vector3(r.x, 0f, r.z), new Vector3(1f, 0f, 0f), new Vector3(0f, -1f, 0f));
        float z = SignedAngle(new Vector3(r.x, r.y, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        relativeAngle = new Vector3(x, y, z);
        float d = Vector3.Distance(cameraPosition, markerPosition);
        Vector3 min = Config.MinValidRelativeTrackingAngles, max = Config.MaxValidRelativeTrackingAngles;
        return min.x < x && x < max.x
            && min.y < y && y < max.y
            && min.z < z && z < max.z
            && d <= Config.MaxValidTrackingDistance;
    }

    /// <summary>The debug overlay's line: "Is pose valid: True, \nx: ..." with up to seven significant digits.</summary>
    public static string FormatDebugText(bool valid, Vector3 angles, float distance, int rejectedScans) =>
        "Is pose valid: " + valid + ", \nx: " + G7(angles.x) + "\ny: , " + G7(angles.y) + ", \nz: " + G7(angles.z)
        + ", \ndistance: " + G7(distance) + ", \nscans: " + rejectedScans.ToString(CultureInfo.InvariantCulture);

    private bool FirstPoseIsValid()
    {
        if (!TrackingCamera.Alive() || !InitialPoseMarker.Alive()) return false;
        return IsPoseValid(TrackingCamera.Transform, InitialPoseMarker, out _);
    }

    private IEnumerator Co_InitArRuntime()
    {
        if (Sdk is not { } sdk) yield break;
        sdk.Runtime.RequestInitialise();
        while (true)
        {
            if (sdk.Runtime.State == InitState.Initialised)
            {
                if (CameraBehaviour.Alive()) CameraBehaviour.Enabled = _trackerEnabled;
                yield break;
            }
            yield return null;
        }
    }

    private void OnTrackingFound() => SafeEvents.Invoke(OnTrackingUpdate, true);

    /// <summary>Reports the track found or lost as the tracker would (the debug overlay's fake tracking).</summary>
    internal void RaiseTrackingUpdate(bool trackingFound) => SafeEvents.Invoke(OnTrackingUpdate, trackingFound);

    private void OnTrackingLost()
    {
        SafeEvents.Invoke(OnTrackingUpdate, false);
        if (TreasureAnalyticsService.I is { } analytics && analytics.navState != MobileAppState.None)
        {
            analytics.ar_Status = "connection_lost";
            analytics.EVT_TD_ArConnection();
        }
    }

    // angle(a, b) with the sign of n . (a x b), zero counting as positive; in single precision throughout.
    private static float SignedAngle(Vector3 a, Vector3 b, Vector3 n)
    {
        float angle = Angle(a, b);
        Vector3 c = new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
        return n.x * c.x + n.y * c.y + n.z * c.z < 0f ? -angle : angle;
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt((a.x * a.x + a.y * a.y + a.z * a.z) * (b.x * b.x + b.y * b.y + b.z * b.z));
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp((a.x * b.x + a.y * b.y + a.z * b.z) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private static string G7(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
