/*
 * Spawns projectiles when the attack button fires, moves them along up to three Bezier curves and
 * clears them when the attack is over. The three slots (left, centre, right) use the same index in
 * the curve, follower, control point and projectile arrays, and one clock drives them all. Start
 * builds the curves and subscribes; OnDisable and OnEnable then drop and restore the
 * subscriptions. A result raised through the static event and a follower reaching its end both
 * finish in DestroyProjectiles, which readies the state for the next launch.
 */
using Engine;
using Engine.Rendering;
using Kovarin.Curves;
using Kovarin.Service.MainCameraService;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>
/// The attacker's view of a launched attack: missiles or shurikens fly from just beside the camera along three
/// paths until the defender's result arrives (explosions on a hit) or the first reaches its path's end.
/// </summary>
public class MissileCommand : Behaviour
{
    /// <summary>Raised by the local player's controller with the defender's result: true when the attack hit.</summary>
    public static event Action<bool>? OnAttackResult;

    public LoopAttackButton? LoopAttackButton;

    public Prefab? MissilePrefab;

    public Prefab? ShurikenPrefab;

    public Prefab? ExplosionPrefab;

    public Transform? PointContainerLeft;

    public Transform? PointContainerCenter;

    public Transform? PointContainerRight;

    /// <summary>The AR camera; the main camera service's when none is set.</summary>
    public Camera? Camera;

    public Bezier?[] Curves = new Bezier?[3];

    private readonly BezierFollower[] _followers = [new(), new(), new()];
    private readonly GameObject?[] _projectiles = new GameObject?[3];
    private readonly Transform[][] _controlPoints = [[], [], []];
    /// <summary>
    /// Seconds since the launch, shared by all slots; it advances only while _missileSpawned is
    /// set.
    /// </summary>
    private float _time;
    private bool _missileSpawned;
    private bool _started;

    public bool MissileSpawned => _missileSpawned;

    public IReadOnlyList<GameObject?> Projectiles => _projectiles;

    public static void RaiseAttackResult(bool hitEnemy) => OnAttackResult?.Invoke(hitEnemy);

    protected override void Start()
    {
        Camera ??= MainCameraService.I?.Camera;
        LoopAttackButton?.OnAttackUp.AddListener(OnFireMissile);
        var containers = new[] { PointContainerLeft, PointContainerCenter, PointContainerRight };
        for (int i = 0; i < 3; i++)
        {
            _controlPoints[i] = containers[i]?.GameObject.GetChildren() ?? [];
            // A path needs a start and an end. A container that is missing or has fewer than two
            // children gets no curve, and Update does not move a projectile in that slot.
            if (_controlPoints[i].Length < 2) continue;
            Curves[i] = new Bezier(300, _controlPoints[i]);
            _followers[i].Evt_ReachedEnd += OnReachedEnd;
            _followers[i].StartMoving(Curves[i]!);
        }
        OnAttackResult += DestroyProjectiles;
        _started = true;
    }

    // The subscriptions are made again when the race screen comes back, so a later race still shows its attacks.
    protected override void OnEnable()
    {
        // Start makes the first subscriptions itself; without this check an enable before it would
        // add the handlers twice.
        if (!_started) return;
        LoopAttackButton?.OnAttackUp.AddListener(OnFireMissile);
        foreach (var follower in _followers) follower.Evt_ReachedEnd += OnReachedEnd;
        OnAttackResult += DestroyProjectiles;
    }

    protected override void OnDisable()
    {
        LoopAttackButton?.OnAttackUp.RemoveListener(OnFireMissile);
        foreach (var follower in _followers) follower.Evt_ReachedEnd -= OnReachedEnd;
        // The event is static and outlives this object, so a handler left on it would keep
        // reacting while the screen is off.
        OnAttackResult -= DestroyProjectiles;
    }

    protected override void Update()
    {
        if (_missileSpawned) _time += Time.DeltaTime;
        if (Camera is not null)
        {
            // The offset follows the world axes, not the camera's rotation: a camera at (1, 1.5,
            // 0) gives a start of (0.7, 1.4, 0).
            var start = Camera.Transform.Position + new Vector3(-0.3f, -0.1f, 0f);
            foreach (var points in _controlPoints)
            {
                if (points.Length > 0) points[0].Position = start;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            if (_projectiles[i] is { } projectile && projectile.Alive() && Curves[i] is not null)
                _followers[i].MoveAlongCurve(_time, 0.8f, projectile.Transform);
        }
    }

    public void OnFireMissile()
    {
        // The launch empties the controller's pickup, but the button keeps the type until its next
        // icon update. The type read here is thus the launched one, whichever OnAttackUp listener
        // runs first.
        var type = LoopAttackButton?.AttackType ?? AttackType.None;
        // Chooses the projectile and its slots: Disrupt_Medium sends shurikens left and right,
        // while a type not listed, None included, sends one missile down the centre.
        var (template, slots) = type switch
        {
            AttackType.Elemental_Medium => (MissilePrefab, new[] { 0, 2 }),
            AttackType.Elemental_Strong => (MissilePrefab, new[] { 0, 1, 2 }),
            AttackType.Disrupt_Weak => (ShurikenPrefab, new[] { 1 }),
            AttackType.Disrupt_Medium => (ShurikenPrefab, new[] { 0, 2 }),
            AttackType.Disrupt_Strong => (ShurikenPrefab, new[] { 0, 1, 2 }),
            _ => (MissilePrefab, new[] { 1 }),
        };
        foreach (int slot in slots)
        {
            // A slot whose projectile is still alive keeps it, so none is left flying without a
            // reference.
            if (_projectiles[slot].Alive() || template is null) continue;
            _projectiles[slot] = template.Instantiate();
        }
        _missileSpawned = true;
    }

    public void DestroyProjectiles(bool hitEnemy)
    {
        for (int i = 0; i < 3; i++)
        {
            if (_projectiles[i] is not { } projectile) continue;
            if (hitEnemy && ExplosionPrefab is not null && projectile.Alive())
            {
                var effect = ExplosionPrefab.Instantiate();
                effect.Transform.Position = projectile.Transform.Position;
                // The effect is removed after its particle duration, or after 1 s if it has no
                // particle system.
                Destroy(effect, effect.GetComponent<ParticleSystem>()?.Duration ?? 1f);
            }
            if (projectile.Alive()) Destroy(projectile);
            _projectiles[i] = null;
        }
        // Back to zero so that the next launch starts at the beginning of its path.
        _time = 0f;
        _missileSpawned = false;
    }

    /// <summary>
    /// The first projectile to arrive clears all three without explosions; a hit reported later
    /// finds the slots empty and shows none.
    /// </summary>
    public void OnReachedEnd(float val) => DestroyProjectiles(false);
}
