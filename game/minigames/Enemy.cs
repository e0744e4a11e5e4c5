using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>An enemy of the radar-ring defence game: it flies straight at the radar's centre.</summary>
public class Enemy : Behaviour
{
    public const float Velocity = 350f;

    public Renderer? Rocket;

    public Material? EnemyRocketDefault;

    public Material? EnemyRocketWinState;

    public Prefab? ExplosionPrefab;

    /// <summary>Its local y scale is the enemy's length.</summary>
    public Transform? HitBox;

    internal RandomGenerator Random { get; set; } = EngineRandom.Cosmetic;

    public bool IsMarkedForExplosion { get; private set; }

    private float Length => HitBox?.LocalScale.y ?? 0f;

    /// <summary>Distance of the enemy's local position from the radar's centre.</summary>
    public float Distance => Transform.LocalPosition.Magnitude();

    /// <summary>A point <paramref name="radius"/> from the centre, inside enemy <paramref name="enemyNumber"/>'s own sector, clear of the sector's edges.</summary>
    public Vector3 GetEnemiesPosition(float radius, int enemyNumber, int totalEnemyCount)
    {
        float sector = 360f / totalEnemyCount;
        float angle = Random.Range(sector * enemyNumber + 0.1f * sector, sector * (enemyNumber + 1) - 0.1f * sector) * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    /// <summary>Moves <paramref name="t"/> world units towards the centre; it stops there.</summary>
    public void MoveTowardsCenter(float timeSinceStartedMoving, float t)
    {
        var at = Transform.LocalPosition;
        float distance = at.Magnitude();
        Transform.LocalPosition = distance <= t ? Vector3.Zero : at - at / distance * t;
    }

    public bool IsInCenter() => Distance - Length / 2f <= 0f;

    public bool IsInRing(float innerRadius, float outerRadius)
    {
        float d = Distance, h = Length;
        return d - h / 2f < outerRadius && innerRadius < d + h / 2f;
    }

    public void SetRocketMaterial(bool isInRing)
    {
        if (Rocket is not null) Rocket.SharedMaterial = isInRing ? EnemyRocketWinState : EnemyRocketDefault;
    }

    public void MarkForExplosion() => IsMarkedForExplosion = true;

    public void Explode()
    {
        Destroy(GameObject);
        if (ExplosionPrefab is null) return;
        var effect = ExplosionPrefab.Instantiate(Transform.Parent);
        effect.Transform.SetLocalPositionAndRotation(Transform.LocalPosition, Transform.LocalRotation);
        Destroy(effect, effect.GetComponent<ParticleSystem>()?.Duration ?? 1f);
    }
}
