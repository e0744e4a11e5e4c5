using Engine;

namespace Kovarin;

/// <summary>The bench's shield: it drives between the car's three lanes and blocks the missile it touches.</summary>
public class DefenseGameShieldController : LaneMover, ITriggerReceiver, ICollisionReceiver
{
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
