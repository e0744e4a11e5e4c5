using Engine;

namespace Kovarin;

public partial class RebuildGameController
{
    /// <summary>A wheel (<paramref name="child"/>) touches a wheel place (<paramref name="parent"/>).</summary>
    public delegate void CollisionEvent(GameObject parent, GameObject child);
}
