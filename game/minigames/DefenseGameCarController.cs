using Engine;

namespace Kovarin;

/// <summary>The player's car on the defence stage: it drives between three lanes and loses the game when an enemy touches it.</summary>
public class DefenseGameCarController : LaneMover, ITriggerReceiver
{
    public Transform[] Wheels = [];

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
