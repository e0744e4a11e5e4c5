using Engine;

namespace Kovarin;

/// <summary>
/// Drives its object between the defence stage's three lanes: left and right of the world's centre line at
/// <see cref="LaneOffset"/>, the centre lane where the object stood at its first frame.
/// </summary>
public abstract class LaneMover : Behaviour
{
    public const float LaneOffset = 180f;

    public float speed = 2000f;

    public int laneIndex = 1;

    public float journeyLength;

    public Vector3 laneLeft;

    public Vector3 laneCenter;

    public Vector3 laneRight;

    public Vector3[] lanePositions = [];

    protected override void Start()
    {
        var p = Transform.Position;
        laneLeft = new Vector3(-LaneOffset, p.y, p.z);
        laneCenter = p;
        laneRight = new Vector3(LaneOffset, p.y, p.z);
        lanePositions = [laneLeft, laneCenter, laneRight];
    }

    public void MoveRight() => MoveTo(Math.Min(laneIndex + 1, 2));

    public void MoveLeft() => MoveTo(Math.Max(laneIndex - 1, 0));

    private void MoveTo(int index)
    {
        laneIndex = index;
        if (lanePositions.Length == 3) journeyLength = Vector3.Distance(Transform.Position, lanePositions[laneIndex]);
    }

    protected override void FixedUpdate()
    {
        if (lanePositions.Length != 3) return;
        var goal = lanePositions[laneIndex];
        if (Transform.Position == goal || journeyLength <= 0f) return;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Time.FixedDeltaTime * speed / journeyLength);
    }
}
