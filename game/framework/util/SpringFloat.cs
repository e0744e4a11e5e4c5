using Engine;

namespace Kovarin.Utils;

/// <summary>A scalar spring integrated over real frame time, so it keeps moving while the game is paused.</summary>
[Serializable]
public class SpringFloat : Spring<float>
{
    protected override void Integrate() => Integrate(Acceleration);

    internal void Integrate(RungeKutta4.AccelerationHandler accelerationFunction) =>
        RungeKutta4.Integrate(ref Position, ref Velocity, Time.UnscaledDeltaTime, accelerationFunction);

    public float MoveTowards(float position, float target, RungeKutta4.AccelerationHandler accelerationFunction)
    {
        Position = position;
        Target = target;
        Integrate(accelerationFunction);
        return Position;
    }

    private float Acceleration(float x, float v) => -SpringFactor * (x - Target) - DampingFactor * v;
}
