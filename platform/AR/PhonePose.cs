using Engine;

namespace Platform.AR;

/// <summary>Where the phone's camera is and how it looks, relative to the physical track (metres, the engine's frame).</summary>
public readonly record struct PhonePose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Rotation * Vector3.Forward;

    /// <summary>A point of the track in the camera's own frame (x right, y up, z along the view).</summary>
    public Vector3 ToCamera(Vector3 trackPoint) => Quaternion.Inverse(Rotation) * (trackPoint - Position);

    /// <summary>The camera looking from <paramref name="position"/> at <paramref name="target"/> with the world's up.</summary>
    public static PhonePose LookingAt(Vector3 position, Vector3 target) => new(position, Quaternion.LookRotation(target - position, Vector3.Up));

    public static PhonePose Lerp(PhonePose a, PhonePose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
}
