using Engine;

namespace Kovarin.Curves;

/// <summary>
/// Moves a pose along a curve by the caller's clock, wrapping to the start when it reaches the end.
/// </summary>
public abstract class CurveFollower
{
    private const float DefaultBankSmoothing = 0.001f;

    /// <summary>Raised with the moment (on the caller's clock) the end was reached.</summary>
    public event Action<float> Evt_ReachedEnd = delegate { };

    public Curve? Curve;

    public float Speed { get; set; }

    /// <summary>Distance from the curve's start.</summary>
    public float PositionAlongCurve { get; set; }

    protected float _startTime;
    protected float _prevPositionAlongCurve;

    /// <summary>Look-ahead in seconds; 0 faces along the tangent.</summary>
    protected float _maxDrift;

    /// <summary>Degrees; 0 never rolls.</summary>
    protected float _maxBankAngle;

    /// <summary>Seconds.</summary>
    protected float _bankSmoothing;

    protected float _prevBankAngle;
    protected Vector3 _prevPosition;
    protected Quaternion _prevRotation = Quaternion.Identity;
    protected float _prevTime;

    public void StartMoving(Curve curve) => StartMoving(curve, 0f);

    public void StartMoving(Curve curve, float time) =>
        StartMoving(curve, time, out _, out _, 0f, 0f, DefaultBankSmoothing);

    public virtual void StartMoving(Curve curve, float startTime, out Vector3 position, out Quaternion rotation,
        float maxDrift, float maxBank, float bankSmoothing)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Curve = curve;
        _maxDrift = maxDrift;
        _maxBankAngle = maxBank;
        _bankSmoothing = bankSmoothing;
        PositionAlongCurve = curve.Length * startTime;
        _prevPosition = curve.ControlPoints.Length > 0 ? curve.ControlPoints[0].Point.Position : Vector3.Zero;
        _prevRotation = Quaternion.Identity;
        _startTime = startTime;
        _prevTime = startTime;
        MoveAlongCurve(startTime, 0f, out position, out rotation);
    }

    public abstract Vector3 Evaluate(float pos, out Vector3 tangent, out Vector3 curvature);

    /// <summary>
    /// Advances by (<paramref name="time"/> − the last call's time) × <paramref name="speed"/> world units and gives
    /// the pose there. The call that passes the end reports it, keeps the last pose and restarts at distance 0.
    /// </summary>
    public void MoveAlongCurve(float time, float speed, out Vector3 position, out Quaternion rotation)
    {
        position = _prevPosition;
        rotation = _prevRotation;
        Speed = speed;
        var curve = Curve;
        if (curve is null) return;

        PositionAlongCurve += (time - _prevTime) * speed;
        if (PositionAlongCurve >= curve.Length)
        {
            // At speed 0 only a curve of length 0 gets here; its end was reached at the last call.
            float endTime = speed != 0f ? _prevTime + (curve.Length - _prevPositionAlongCurve) / speed : _prevTime;
            _prevTime = time - endTime;
            PositionAlongCurve = 0f;
            _prevPositionAlongCurve = 0f;
            // Raised after the restart so that a handler may start the follower again, and may throw.
            SafeEvents.Invoke(Evt_ReachedEnd, endTime);
            return;
        }

        position = Evaluate(PositionAlongCurve, out var tangent, out var curvature);

        float angle = 0f;
        if (_maxBankAngle > 0f && _bankSmoothing > 0f)
        {
            float target = curve.GetBankAngle(PositionAlongCurve, tangent, curvature, _maxBankAngle);
            angle = Mathf.Lerp(_prevBankAngle, target, Time.DeltaTime / _bankSmoothing);
            _prevBankAngle = angle;
        }

        if (speed > 0f && _maxDrift > 0f && curve.Length > 0f)
        {
            Vector3 ahead = Evaluate((PositionAlongCurve + _maxDrift * speed) % curve.Length, out _, out _);
            Vector3 towards = ahead - position;
            if (towards.Normalized != Vector3.Zero) rotation = Quaternion.LookRotation(towards);
        }
        else
        {
            Vector3 forward = tangent.Normalized;
            if (forward != Vector3.Zero) rotation = Quaternion.LookRotation(forward);
        }

        if (angle != 0f) rotation *= Quaternion.AngleAxis(angle, Vector3.Forward);

        _prevPositionAlongCurve = PositionAlongCurve;
        _prevPosition = position;
        _prevTime = time;
        _prevRotation = rotation;
    }

    /// <summary>As the other form, writing the pose to <paramref name="view"/>'s world position and rotation.</summary>
    public void MoveAlongCurve(float time, float speed, Transform view)
    {
        MoveAlongCurve(time, speed, out var position, out var rotation);
        view.SetPositionAndRotation(position, rotation);
    }
}
