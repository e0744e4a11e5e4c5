/*
 * Moves the drone and turns it once per frame, after the Update calls. Other code sets GoalPos and
 * LookAtGoal; LateUpdate advances one spring for the position and one for the aimed point, then
 * turns the drone towards the sprung point, so the aim trails its goal too.
 */
using Engine;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>The hovering laser drone: springs carry it to its goal and its aim to the aimed point.</summary>
public class LaserDroneView : Behaviour
{
    public const float SlowDistance = 0.02f;

    public Transform? LaserStart { get; set; }

    public Vector3 RotationalOffset;

    public SpringVector3 PositionSpring = new() { SpringFactor = 60f, DampingFactor = 1.2f };

    public SpringVector3 LookAtSpring = new() { SpringFactor = 120f, DampingFactor = 1.5f };

    public Vector3 GoalPos { set => PositionSpring.Target = value; }

    public Vector3 LookAtGoal { set => LookAtSpring.Target = value; }

    public Vector3 LookAtPos => LookAtSpring.Position;

    protected override void LateUpdate()
    {
        float k = PositionSpring.SpringFactor, d = PositionSpring.DampingFactor;
        var goal = PositionSpring.Target;
        // Takes over the real position first, so a move made by other code is not undone by the
        // spring.
        PositionSpring.Position = Transform.Position;
        Transform.Position = PositionSpring.MoveTowards(Transform.Position, goal, (x, v) =>
        {
            var a = -k * (x - goal) - d * MathF.Sqrt(k) * v;
            // Doubles the damping while farther than SlowDistance from the goal. With the default
            // factors the damping is about 9.3 close by and 18.6 farther out.
            if (Vector3.Distance(x, goal) > SlowDistance) a -= d * MathF.Sqrt(k) * v;
            return a;
        });
        float lk = LookAtSpring.SpringFactor, ld = LookAtSpring.DampingFactor;
        var target = LookAtSpring.Target;
        LookAtSpring.MoveTowards(LookAtSpring.Position, target, (x, v) => -lk * (x - target) - ld * MathF.Sqrt(lk) * v);
        var from = LaserStart?.Position ?? Transform.Position;
        var along = LookAtSpring.Position - from;
        // Skips the turn when the aimed point is within about 0.00001 units of the start, where no
        // direction exists. The offset is multiplied on the right, so it turns about the drone's
        // own axes.
        if (along.SqrMagnitude() > 1e-10f) Transform.Rotation = Quaternion.LookRotation(along, Vector3.Up) * Quaternion.Euler(RotationalOffset);
    }
}
