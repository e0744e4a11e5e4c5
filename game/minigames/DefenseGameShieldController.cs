using Engine;

namespace Kovarin;

/// <summary>The bench's shield: it drives between the car's three lanes and blocks the missile it touches.</summary>
public class DefenseGameShieldController : Behaviour, ITriggerReceiver, ICollisionReceiver
{
    public float speed = 2000f;

    public int laneIndex = 1;

    public float journeyLength;

    public Vector3[] lanePositions = [];

    protected override void Start()
    {
        var p = Transform.Position;
        lanePositions = [new Vector3(-DefenseGameCarController.LaneOffset, p.y, p.z), p, new Vector3(DefenseGameCarController.LaneOffset, p.y, p.z)];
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

    public void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    public void OnCollisionEnter(Collision collision) => Touch(collision.GameObject);

    private void Touch(GameObject other)
    {
        Debug.Log("Entered collision with: " + other.Name);
        if (other.Tag != PrototypeEnemy.EnemyTag) return;
        other.GetComponent<PrototypeEnemy>()?.Explode();
        Transform.Parent?.GameObject.GetComponent<DefenseGamePrototypeControllerAlt>()?.GameOver(true);
    }
}
