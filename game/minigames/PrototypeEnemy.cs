/*
 * Moves a defence-game projectile in a straight line every frame and takes it out of play. Start
 * shows an explosion effect and starts a 5 s timer; the timer, a killbox trigger and Explode all
 * end in Leave, which tolerates being reached more than once. SetVelocity replaces the default
 * speed used by Move.
 */
using System.Collections;
using Engine;

namespace Kovarin;

/// <summary>A rocket or shuriken of the defence game: it flies at the car, and goes on touching the killbox or after 5 s.</summary>
public class PrototypeEnemy : Behaviour, ITriggerReceiver
{
    public const string EnemyTag = "Enemy";
    public const string KillboxName = "killbox";

    public enum EnemyType
    {
        Rocket = 0,
        Shuriken = 1,
    }

    public EnemyType Type;

    public Prefab? ExplosionPrefab;

    private DefenseGamePrototypeControllerAlt? _controller;
    private float _currentVelocity = 3000f;
    private bool _explodeOnStart = true;

    public void SetController(DefenseGamePrototypeControllerAlt controller) => _controller = controller;

    public void SetVelocity(float velocity) => _currentVelocity = velocity;

    public float GetCurrentVelocity() => _currentVelocity;

    protected override void Start()
    {
        StartExplode();
        StartCoroutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(5f);
        Leave();
    }

    public void StartExplode()
    {
        // The controller is asked only when the flag is false, and a missing controller then means
        // no effect.
        if (_explodeOnStart || (_controller is not null && _controller.GetStartExplosionState())) SpawnExplosion();
    }

    private void SpawnExplosion()
    {
        if (ExplosionPrefab is null) return;
        var local = Transform.LocalPosition;
        var effect = ExplosionPrefab.Instantiate();
        // The height is fixed at 149 whatever the projectile's own height; only x, z and the
        // rotation are taken from it.
        effect.Transform.SetPositionAndRotation(new Vector3(local.x, 149f, local.z), Transform.LocalRotation);
        float duration = effect.GetComponent<ParticleSystem>()?.Duration ?? 1f;
        Destroy(effect, duration);
    }

    protected override void Update() => Move(Time.DeltaTime);

    public void Move(float rate)
    {
        if (Type == EnemyType.Shuriken)
        {
            // The spin about the up axis keeps turning Forward, so the shuriken travels along the
            // fixed Back direction instead; at speed 3000 and a rate of 0.02 it moves 60 units.
            Transform.Rotate(Vector3.Up, rate * 1000f);
            Transform.Position += Vector3.Back * (_currentVelocity * rate);
        }
        else
        {
            Transform.Position += Transform.Forward * (_currentVelocity * rate);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Name == KillboxName) Leave();
    }

    public void Explode()
    {
        // Leave detaches the projectile first, so SpawnExplosion reads its local position without
        // a parent.
        Leave();
        SpawnExplosion();
    }

    // The win test counts the holder's children, so a leaving enemy leaves the holder at once.
    private void Leave()
    {
        if (!GameObject.Alive() || GameObject.IsDestroyPending) return;
        Transform.SetParent(null);
        Destroy(GameObject);
    }
}
