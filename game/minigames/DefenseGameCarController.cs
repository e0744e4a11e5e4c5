using Engine;

namespace Kovarin;

/// <summary>The player's car on the defence stage: it drives between three lanes and loses the game when an enemy touches it.</summary>
public class DefenseGameCarController : Behaviour, ITriggerReceiver
{
    public const float LaneOffset = 180f;

    public Transform[] Wheels = [];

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

    protected override void Update()
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            if (!wheel.Alive()) continue;
            float degrees = Time.DeltaTime * (i % 2 == 0 ? -500f : 500f);
            wheel.RotateAround(wheel.Position, wheel.Right, degrees);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PrototypeEnemy.EnemyTag)) return;
        Transform.Parent?.GameObject.GetComponent<DefenseGamePrototypeController>()?.GameOver(false);
    }
}
