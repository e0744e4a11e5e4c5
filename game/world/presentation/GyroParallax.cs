using Engine;

/// <summary>
/// While the device's gyroscope is on, leans its object up to 10 degrees the way the phone turns and lets it
/// settle back when the phone is still. The desktop has no gyroscope, so there it stays as it is.
/// </summary>
public class GyroParallax : Behaviour
{
    private const float Limit = 10f;

    private Vector3 _gyroAngles;
    private Vector3 _targetAngles;
    private Quaternion _targetRotation = Quaternion.Identity;

    protected override void Update()
    {
        if (!Input.GyroscopeEnabled) return;
        _gyroAngles = Input.GyroscopeRotationRateUnbiased;
        _targetAngles = TargetAngles(_gyroAngles);
        _targetRotation = Quaternion.Slerp(Transform.Rotation, Quaternion.Euler(_targetAngles), MathF.Min(1f, 5f * Time.DeltaTime));
        Transform.Rotation = _targetRotation;
    }

    /// <summary>The lean for a rotation rate (radians a second): in degrees, x and y within ±10, no roll.</summary>
    public static Vector3 TargetAngles(Vector3 rate)
    {
        Vector3 degrees = rate * 57.29578f;
        return new Vector3(Mathf.Clamp(degrees.x, -Limit, Limit), Mathf.Clamp(degrees.y, -Limit, Limit), 0f);
    }
}
