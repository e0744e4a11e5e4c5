using Engine;
using Kovarin.Utils;

namespace Kovarin.Curves;

/// <summary>
/// Flies its object round a closed loop through the way points in stop-and-go phases: an eased move of a few
/// seconds' travel, then a hover of a few seconds, with a vertical bob while moving.
/// </summary>
public class BezierMover : Behaviour
{
    private const int LoopResolution = 3000;
    private const float MinPhaseSeconds = 3f;
    private const float MaxPhaseSeconds = 6f;
    private const float TurnFactorPerFrame = 0.1f;

    /// <summary>Its children are the loop's control transforms, point and handle alternately.</summary>
    public Transform? WayPointContainer;

    /// <summary>World units per second; not 0.</summary>
    public float Speed;

    public float Frequency;
    public float Amplitude;

    public Bezier?[] Curves = new Bezier?[1];

    protected BezierFollower?[] _followers = new BezierFollower?[1];
    protected Transform[] _controlPoints = Array.Empty<Transform>();
    protected float _positionOnCurve = 0.01f;
    protected Vector3 _positionDroneOnCurve;
    protected float _time;
    protected bool _moving;
    protected float _fromPoint;
    protected float _toPoint;
    protected float _pauseTime;
    protected Vector3 _tangent;

    protected override void Start()
    {
        InitializeCurve();
        InitializeFromToPoints();
    }

    protected override void Update()
    {
        // Cosmetic: drawn from its own generator so the shared race sequence stays the same on both phones.
        _pauseTime = EngineRandom.Cosmetic.Range(MinPhaseSeconds, MaxPhaseSeconds);
        if (_moving) UpdateDrones();
        _time += Time.DeltaTime;
        if (_pauseTime < _time)
        {
            _time = 0f;
            _moving = !_moving;
            InitializeFromToPoints();
        }
    }

    /// <summary>Builds the loop from the way points, closing it with the first point and its handle.</summary>
    public void InitializeCurve()
    {
        if (WayPointContainer is null)
        {
            Debug.LogError($"'{Name}' has no way point container; it stays where it is.");
            return;
        }
        var children = WayPointContainer.GameObject.GetChildren();
        var transforms = new Transform[children.Length + Math.Min(2, children.Length)];
        children.CopyTo(transforms, 0);
        for (int i = children.Length; i < transforms.Length; i++) transforms[i] = children[i - children.Length];
        _controlPoints = transforms;
        var curve = new Bezier(LoopResolution, transforms);
        Curves[0] = curve;
        _followers[0] = new BezierFollower { Curve = curve };
    }

    public void InitializeFromToPoints()
    {
        _fromPoint = _positionOnCurve;
        _toPoint = _fromPoint + _pauseTime * Speed;
    }

    public void UpdateDrones()
    {
        var follower = _followers[0];
        if (follower is null) return;
        _positionOnCurve += Speed * Time.DeltaTime;
        // Past the target when it lies beyond both ends of the move.
        if ((_positionOnCurve - _fromPoint) * (_positionOnCurve - _toPoint) > 0f) _positionOnCurve = _toPoint;

        _positionDroneOnCurve = follower.Evaluate(GetPositionOnCurve(), out _tangent, out _);
        if (_tangent.Normalized != Vector3.Zero)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quaternion.LookRotation(_tangent, Vector3.Up), TurnFactorPerFrame);
        }
        float bob = Mathf.Sin(Time.RealtimeSinceStartup * Mathf.PI * Frequency) * Amplitude;
        Transform.Position = _positionDroneOnCurve + Vector3.Up * bob;
    }

    /// <summary>The eased distance of the current move, wrapped onto the loop.</summary>
    public float GetPositionOnCurve()
    {
        float span = Mathf.Abs(_toPoint - _fromPoint);
        float progress = span > 0f ? Mathf.Abs(_positionOnCurve - _fromPoint) / span : 1f;
        return GetWrappedValue(Mathf.SmoothStep(_fromPoint, _toPoint, progress));
    }

    /// <summary><paramref name="position"/> wrapped into 0..Length of the loop (0 without a loop).</summary>
    public float GetWrappedValue(float position)
    {
        float length = Curves[0]?.Length ?? 0f;
        if (!(length > 0f)) return 0f;
        return (length + position % length) % length;
    }
}
