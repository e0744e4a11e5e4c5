using Engine;

namespace Kovarin.Utils;

/// <summary>
/// Classic fourth-order Runge-Kutta integration of a position and velocity under an acceleration. Steps longer
/// than <see cref="MaxStep"/> are cut into whole steps of that length plus a remainder.
/// </summary>
public static class RungeKutta4
{
    /// <summary>The longest step, in seconds, integrated in one piece.</summary>
    public const float MaxStep = 0.01f;

    public delegate float AccelerationHandler(float position, float velocity);

    public delegate Vector3 VectorAccelerationHandler(Vector3 position, Vector3 velocity);

    public static void Integrate(ref float x, ref float v, float dt, AccelerationHandler acceleration)
    {
        while (dt > MaxStep)
        {
            Integrate(ref x, ref v, MaxStep, acceleration);
            dt -= MaxStep;
        }

        float halfDt = dt * 0.5f;
        float a1 = acceleration(x, v);
        float u1 = v;
        float u2 = v + a1 * halfDt;
        float a2 = acceleration(x + u1 * halfDt, u2);
        float u3 = v + a2 * halfDt;
        float a3 = acceleration(x + u2 * halfDt, u3);
        float u4 = v + a3 * dt;
        float a4 = acceleration(x + u3 * dt, u4);

        float newX = x + dt * (u1 + 2f * u2 + 2f * u3 + u4) / 6f;
        float newV = v + dt * (a1 + 2f * a2 + 2f * a3 + a4) / 6f;
        x = newX;
        v = newV;
    }

    public static void Integrate(ref Vector3 pos, ref Vector3 vel, float dt, VectorAccelerationHandler acceleration)
    {
        while (dt > MaxStep)
        {
            Integrate(ref pos, ref vel, MaxStep, acceleration);
            dt -= MaxStep;
        }

        float halfDt = dt * 0.5f;
        var k1 = Evaluate(pos, vel, Vector3.Zero, Vector3.Zero, 0f, acceleration);
        var k2 = Evaluate(pos, vel, k1.Velocity, k1.Acceleration, halfDt, acceleration);
        var k3 = Evaluate(pos, vel, k2.Velocity, k2.Acceleration, halfDt, acceleration);
        var k4 = Evaluate(pos, vel, k3.Velocity, k3.Acceleration, dt, acceleration);

        Vector3 newPos = pos + dt * (k1.Velocity + 2f * k2.Velocity + 2f * k3.Velocity + k4.Velocity) / 6f;
        Vector3 newVel = vel + dt * (k1.Acceleration + 2f * k2.Acceleration + 2f * k3.Acceleration + k4.Acceleration) / 6f;
        pos = newPos;
        vel = newVel;
    }

    /// <summary>
    /// The derivative at the state reached from (<paramref name="x"/>, <paramref name="v"/>) by following the
    /// derivative (<paramref name="dx"/>, <paramref name="dv"/>) for <paramref name="dt"/> seconds.
    /// </summary>
    internal static (float Velocity, float Acceleration) Evaluate(float x, float v, float dx, float dv, float dt,
        AccelerationHandler acceleration)
    {
        float stateX = x + dx * dt;
        float stateV = v + dv * dt;
        return (stateV, acceleration(stateX, stateV));
    }

    internal static (Vector3 Velocity, Vector3 Acceleration) Evaluate(Vector3 pos, Vector3 vel, Vector3 dx, Vector3 dv,
        float dt, VectorAccelerationHandler acceleration)
    {
        Vector3 statePos = pos + dx * dt;
        Vector3 stateVel = vel + dv * dt;
        return (stateVel, acceleration(statePos, stateVel));
    }
}
