/*
 * Steps a 3D position towards its target by handing position, velocity and an acceleration
 * function to the Runge-Kutta integrator.
 */
using Engine;

namespace Kovarin.Utils;

/// <summary>A 3D spring integrated over real frame time, axis by axis with the same factors.</summary>
[Serializable]
public class SpringVector3 : Spring<Vector3>
{
    protected override void Integrate() => Integrate(Acceleration);

    internal void Integrate(RungeKutta4.VectorAccelerationHandler accelerationFunction) =>
        RungeKutta4.Integrate(ref Position, ref Velocity, Time.UnscaledDeltaTime, accelerationFunction);

    public Vector3 MoveTowards(Vector3 position, Vector3 target, RungeKutta4.VectorAccelerationHandler accelerationFunction)
    {
        Position = position;
        Target = target;
        Integrate(accelerationFunction);
        return Position;
    }

    /// <summary>
    /// Pull towards the target minus drag: at rest 2 units beyond it on x, a factor of 10 gives
    /// -20.
    /// </summary>
    private Vector3 Acceleration(Vector3 x, Vector3 v) => -SpringFactor * (x - Target) - DampingFactor * v;
}
