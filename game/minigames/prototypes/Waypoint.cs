using Engine;

namespace Kovarin;

/// <summary>A point of a <see cref="Mover"/>'s path: how long to pause there and the speed to leave it with.</summary>
public class Waypoint : Behaviour
{
    public float waitSeconds;

    /// <summary>The speed from this point on; 0 or less brings the stored speed back.</summary>
    public float speedOut;
}
