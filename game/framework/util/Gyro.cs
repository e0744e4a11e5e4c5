using Engine;

namespace Kovarin.Utils;

/// <summary>Turns its object with the device's attitude, converted from the gyroscope's frame to the world's.</summary>
public class Gyro : Behaviour
{
    public bool IsDisabled;

    protected override void Start()
    {
        if (!Input.GyroscopeEnabled) Debug.LogWarning("Gyro is not enabled, object will not move with device gyro");
    }

    protected override void Update()
    {
        if (Input.GyroscopeEnabled && !IsDisabled) ApplyGyroRotation();
    }

    public void ApplyGyroRotation()
    {
        Transform.Rotation = Input.GyroscopeAttitude;
        Transform.Rotate(0f, 0f, 180f, Space.Self);
        Transform.Rotate(90f, 180f, 0f, Space.World);
    }

    public void Reset(Quaternion rotation) => Transform.Rotation = rotation;
}
