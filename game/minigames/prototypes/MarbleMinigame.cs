using Engine;

namespace Kovarin;

/// <summary>A marble rolling on a board the device's tilt steers.</summary>
public class MarbleMinigame : Behaviour
{
    public Transform? Ball;

    /// <summary>Its rotation gives the tilt.</summary>
    public Transform? GyroProxy;

    private Vector3 _velocity;

    public Vector3 Velocity => _velocity;

    protected override void Start() => EnableGyro();

    public void EnableGyro()
    {
        // The desktop has no gyroscope: the board keeps the attitude the engine reports (level).
        if (!Input.GyroscopeEnabled) Debug.Log("MarbleMinigame: no gyroscope on this machine; the board stays level");
    }

    protected override void Update()
    {
        Transform.LocalRotation = Input.GyroscopeAttitude;
        _velocity += CalculateForcesForBall() * Time.DeltaTime;
        _velocity *= 0.99f;
        if (Ball is not null) Ball.LocalPosition += _velocity * Time.DeltaTime;
    }

    public Vector3 CalculateForcesForBall()
    {
        var e = GyroscopeToEuler();
        return new Vector3(MathF.Sin(e.z * Mathf.Deg2Rad), 0f, MathF.Sin(e.x * Mathf.Deg2Rad));
    }

    public Vector3 GyroscopeToEuler() => GyroProxy?.LocalEulerAngles ?? Vector3.Zero;
}
