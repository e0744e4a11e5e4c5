/*
 * Each frame, Update turns and moves the object towards the current waypoint unless it is waiting.
 * On arrival the same method starts the waypoint's pause, applies its speed and picks the next
 * target through NextWaypoint. currentIndex and currentWaypoint must name the same point, since
 * the next step is counted from the index.
 */
using Engine;

namespace Kovarin;

/// <summary>Follows its waypoints, round in a circle or back and forth, pausing and changing speed where they say.</summary>
public class Mover : Behaviour
{
    public const float ArrivalDistance = 0.1f;

    public Waypoint[] wayPoints = [];
    public float speed = 3f;
    public bool isCircular;
    public bool inReverse = true;
    public Waypoint? currentWaypoint;
    public int currentIndex;
    public bool isWaiting;
    public float speedStorage;

    protected override void Start()
    {
        if (wayPoints.Length > 0) currentWaypoint = wayPoints[0];
    }

    protected override void Update()
    {
        if (currentWaypoint is not null && !isWaiting) MoveTowardsWaypoint();
    }

    public void MoveTowardsWaypoint()
    {
        if (currentWaypoint is null) return;
        var toward = currentWaypoint.Transform.Position - Transform.Position;
        if (toward.Magnitude() > ArrivalDistance)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quaternion.LookRotation(toward, Vector3.Up), 0.1f);
            // The direction is in world space, so the move must not be turned by the rotation just
            // set.
            Transform.Translate(toward.Normalized * (speed * Time.DeltaTime), Space.World);
            return;
        }
        if (currentWaypoint.waitSeconds > 0f)
        {
            // The next target is still chosen below at once; Update holds the object here until
            // Pause flips the flag back.
            isWaiting = !isWaiting;
            Invoke(nameof(Pause), currentWaypoint.waitSeconds);
        }
        if (currentWaypoint.speedOut > 0f)
        {
            // With speed 3 and speedOut 5, the 3 is stored until a waypoint with speedOut 0
            // restores it.
            speedStorage = speed;
            speed = currentWaypoint.speedOut;
        }
        else if (speedStorage != 0f)
        {
            speed = speedStorage;
            speedStorage = 0f;
        }
        NextWaypoint();
    }

    public void NextWaypoint()
    {
        if (wayPoints.Length == 0) return;
        if (isCircular)
        {
            currentIndex = inReverse
                ? (currentIndex == 0 ? wayPoints.Length - 1 : currentIndex - 1)
                : (currentIndex + 1) % wayPoints.Length;
        }
        else
        {
            // A single point has nowhere to go back and forth to: it stays the target.
            if (wayPoints.Length < 2) return;
            // Direction flips at an end before the step, keeping the index in range: three points
            // from index 0, inReverse true, give 1, 2, 1, 0.
            if ((!inReverse && currentIndex >= wayPoints.Length - 1) || (inReverse && currentIndex <= 0)) inReverse = !inReverse;
            currentIndex += inReverse ? -1 : 1;
        }
        currentWaypoint = wayPoints[currentIndex];
    }

    public void Pause() => isWaiting = !isWaiting;
}
