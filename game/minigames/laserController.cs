using Engine;

namespace Kovarin;

/// <summary>The drone's deployment flag, set by its animation when the laser may start.</summary>
public class laserController : Behaviour
{
    public bool IsDroneDeployed;

    public void SetDroneDeployed() => IsDroneDeployed = !IsDroneDeployed;
}
