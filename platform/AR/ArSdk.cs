using Engine;
using Engine.Rendering;
using Platform.TrackSim;

namespace Platform.AR;

/// <summary>
/// The simulated AR SDK: its runtime, its object tracker with the track's data set, and the model target's
/// status, driven by what the simulated phone camera sees of the physical track. The phone's pose comes from a
/// driver (interactive, scripted, or set directly); time from the clock. <see cref="Step"/> runs once per camera
/// frame on the main thread and reports each actual status change to the one registered handler.
/// </summary>
public sealed class ArSdk
{
    /// <summary>The shader value the video background is drawn with (1 is the camera's own brightness).</summary>
    public const string VideoBackgroundBrightnessName = "_VideoBackgroundBrightness";

    private readonly ISimClock _clock;
    private ITargetStatusHandler? _handler;
    private double _lastStep = double.NaN;
    private PhonePose _lastPose;
    private double _detectableFor;
    private double _statusSince;
    private double _unseenFor;
    private int _trackerGeneration;
    private PhonePose _poseError = new(Vector3.Zero, Quaternion.Identity);

    public ArSdk(ISimClock clock, TargetDatabase database, DetectionSettings? settings = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Database = database ?? throw new ArgumentNullException(nameof(database));
        Settings = settings ?? new DetectionSettings();
        Detection = new DetectionModel(database);
        Runtime = new ArRuntime(clock);
        Tracker = new ObjectTracker();
        Tracker.Add(new DataSet(database));
        _trackerGeneration = Tracker.Generation;
        TrackerManager = new TrackerManager(this);
        PhonePose = database.GuideView;
        _lastPose = PhonePose;
        // The camera's own brightness unless the game has set another.
        if (Shader.GetGlobalFloat(VideoBackgroundBrightnessName) == 0f) Shader.SetGlobalFloat(VideoBackgroundBrightnessName, 1f);
    }

    public ISimClock Clock => _clock;

    public TargetDatabase Database { get; }

    public DetectionSettings Settings { get; }

    public DetectionModel Detection { get; }

    public ArRuntime Runtime { get; }

    public TrackerManager TrackerManager { get; }

    public ArFaults Faults { get; } = new();

    internal ObjectTracker Tracker { get; }

    /// <summary>Whether the camera behaviour runs (its component enabled); the trackers run only then, once initialised.</summary>
    public bool CameraRunning { get; internal set; }

    /// <summary>The simulated phone camera relative to the physical track. Starts at the guide view.</summary>
    public PhonePose PhonePose { get; set; }

    /// <summary>Width over height of the camera picture.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Light on the scene, 1 normal; below the settings' minimum the camera cannot track.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>A status reported whatever the camera sees, while the tracker runs; null lets the camera decide.</summary>
    public TargetStatus? ForcedStatus { get; set; }

    public GuideViewMode GuideViewMode { get; set; } = GuideViewMode.GuideView2D;

    public TargetStatus Status { get; private set; } = TargetStatus.NoPose;

    /// <summary>Whether a pose is held (detected, tracked, extended-tracked, or limited after one of them).</summary>
    public bool HasPose { get; private set; }

    /// <summary>What the last frame showed.</summary>
    public Sighting LastSighting { get; private set; }

    /// <summary>
    /// The AR camera's pose relative to the target while a pose is held: the phone's pose, with the error of a
    /// wrong detection if one was injected.
    /// </summary>
    public PhonePose CameraPoseInTarget =>
        new(_poseError.Position + _poseError.Rotation * PhonePose.Position, _poseError.Rotation * PhonePose.Rotation);

    /// <summary>Status changes reported so far, in order.</summary>
    public int StatusChanges { get; private set; }

    /// <summary>The one status handler; it is called at once with the current status.</summary>
    public void RegisterStatusHandler(ITargetStatusHandler handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        handler.OnTargetStatusChanged(Status, Status);
    }

    public void UnregisterStatusHandler(ITargetStatusHandler handler)
    {
        if (ReferenceEquals(_handler, handler)) _handler = null;
    }

    /// <summary>
    /// One camera frame: look at the track and move the status on. A held pose is handed to
    /// <paramref name="writePose"/> before the status handler hears of the change, as the AR camera must stand
    /// where the new status says when the handler looks at it.
    /// </summary>
    public void Step(Action<PhonePose>? writePose = null)
    {
        double now = _clock.Now;
        double dt = double.IsNaN(_lastStep) ? 0 : Math.Max(0, now - _lastStep);
        _lastStep = now;
        PhonePose pose = PhonePose;
        float angularSpeed = dt > 0 ? Quaternion.Angle(_lastPose.Rotation, pose.Rotation) / (float)dt : 0f;
        float linearSpeed = dt > 0 ? Vector3.Distance(_lastPose.Position, pose.Position) / (float)dt : 0f;
        _lastPose = pose;

        LastSighting = Detection.Look(pose, Settings.VerticalFieldOfView, Aspect, Settings.NearClip);
        Report(Next(now, dt, angularSpeed, linearSpeed), writePose);
    }

    /// <summary>The camera stopped: the pose goes and the status with it.</summary>
    internal void StopCamera()
    {
        CameraRunning = false;
        Report(TargetStatus.NoPose);
    }

    private TargetStatus Next(double now, double dt, float angularSpeed, float linearSpeed)
    {
        bool searching = CameraRunning && Runtime.IsInitialised && Tracker.IsSearching && !Faults.NoTracker;
        if (Tracker.Generation != _trackerGeneration)
        {
            // Stopped, started or reloaded since the last frame: whatever pose there was is forgotten.
            _trackerGeneration = Tracker.Generation;
            _detectableFor = 0;
            return TargetStatus.NoPose;
        }
        if (!searching)
        {
            _detectableFor = 0;
            return TargetStatus.NoPose;
        }
        if (ForcedStatus is { } forced) return forced;

        Sighting seen = LastSighting;
        bool inRange = seen.Distance >= Settings.MinDistance && seen.Distance <= Settings.MaxDistance;
        bool blurred = angularSpeed > Settings.MaxAngularSpeed || linearSpeed > Settings.MaxLinearSpeed || Brightness < Settings.MinBrightness;
        bool detectable = inRange && !blurred && seen.VisibleFraction >= Settings.DetectFraction && seen.ApparentSize >= Settings.MinApparentSize;
        bool inSight = inRange && seen.VisibleFraction >= Settings.LoseFraction;
        _unseenFor = inSight ? 0 : _unseenFor + dt;

        if (!HasPose)
        {
            bool guided = GuideViewMode == GuideViewMode.None || NearGuide(PhonePose);
            _detectableFor = detectable && guided ? _detectableFor + dt : 0;
            return _detectableFor >= Settings.DetectDwellSeconds ? TargetStatus.Detected : TargetStatus.NoPose;
        }
        if (Status == TargetStatus.Detected)
        {
            if (now - _statusSince < Settings.TrackedAfterSeconds) return TargetStatus.Detected;
            return inSight ? TargetStatus.Tracked : TargetStatus.ExtendedTracked;
        }
        if (Faults.FlapSeconds > 0 && inSight && !blurred)
        {
            bool limitedPhase = ((long)Math.Floor(now / Faults.FlapSeconds) & 1) == 1;
            return limitedPhase ? TargetStatus.Limited : TargetStatus.Tracked;
        }
        switch (Status)
        {
            case TargetStatus.Limited:
                if (_unseenFor >= Settings.LoseAfterSeconds) return TargetStatus.NoPose;
                return !blurred && detectable ? TargetStatus.Tracked : TargetStatus.Limited;
            case TargetStatus.ExtendedTracked:
                if (blurred) return TargetStatus.Limited;
                if (_unseenFor >= Settings.LoseAfterSeconds) return TargetStatus.NoPose;
                return detectable ? TargetStatus.Tracked : TargetStatus.ExtendedTracked;
            default:
                if (blurred) return TargetStatus.Limited;
                return inSight ? TargetStatus.Tracked : TargetStatus.ExtendedTracked;
        }
    }

    private bool NearGuide(PhonePose pose)
    {
        PhonePose guide = Database.GuideView;
        return Vector3.Distance(pose.Position, guide.Position) <= Settings.GuidePositionTolerance
            && Vector3.Angle(pose.Forward, guide.Forward) <= Settings.GuideAngleTolerance;
    }

    private void Report(TargetStatus next, Action<PhonePose>? writePose = null)
    {
        bool hadPose = HasPose;
        HasPose = next switch
        {
            TargetStatus.NoPose => false,
            TargetStatus.Limited => HasPose,
            _ => true,
        };
        if (!hadPose && HasPose)
        {
            _poseError = new PhonePose(Vector3.Zero, Quaternion.Identity);
            if (Faults.WrongPoseDetections > 0)
            {
                Faults.WrongPoseDetections--;
                _poseError = Faults.WrongPoseOffset;
            }
        }
        if (HasPose && next != TargetStatus.Limited) writePose?.Invoke(CameraPoseInTarget);
        if (next == Status) return;
        TargetStatus previous = Status;
        Status = next;
        _statusSince = _lastStep;
        StatusChanges++;
        _handler?.OnTargetStatusChanged(previous, next);
    }
}
