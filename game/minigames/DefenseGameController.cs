using System.Collections;
using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The radar-ring defence game: enemies converge from every side on the car at the radar's centre; the defend button
/// destroys every enemy that has been inside the band under the outer ring, and pulses the rings. An enemy at the
/// centre destroys the car and loses the game; a press that leaves no enemy wins it.
/// </summary>
public class DefenseGameController : MinigameController
{
    public const float PulseLength = 0.2f;

    public Prefab? EnemiesPrefab;

    /// <summary>At the radar's centre; enemies are made under it.</summary>
    public Transform? EnemiesHolder;

    /// <summary>Its radius is the band's outer edge.</summary>
    public Transform? OuterRing;

    /// <summary>The ring around the car.</summary>
    public Transform? InnerRing;

    /// <summary>The band's renderer.</summary>
    public Renderer? Ring;

    public Material? RadarOuterRingDefault;

    public Material? RadarOuterRingWinState;

    public GameObject? MyCar;

    /// <summary>Start radii of the outer and the inner ring.</summary>
    public float MaxSize = 300f;

    public float MinSize = 100f;

    /// <summary>Width of the band inside the outer radius.</summary>
    public float RingWidth = 60f;

    /// <summary>The pulse's ring offset over time (evaluated at 50 x the pulse's seconds).</summary>
    public AnimationCurve RingWidthCurve = AnimationCurve.Constant(0f, 10f, 0f);

    /// <summary>The enemy count's generator, one for every radar game, apart from the engine's.</summary>
    internal static System.Random SharedSpawnNumbers { get; set; } = new();

    private readonly float _beatTime = 0.5f;
    private readonly HashSet<float> beatTime = new();
    private int _numEnemies;
    private List<Enemy> _enemies = new();
    private float _delay = 1f;
    private float _time;
    private readonly float _timeModifier = 1f;
    private float _currentRingScaleMax;
    private float _currentRingScaleMin;
    private bool _canPress;
    private bool _gameEnded;

    /// <summary>The arrival times' and angles' draws.</summary>
    internal RandomGenerator Random { get; set; } = EngineRandom.Cosmetic;

    public float PulseWaitTime { get; private set; }

    public float InnerRingRadius => _currentRingScaleMax - RingWidth;

    public IReadOnlyList<Enemy> Enemies => _enemies;

    public bool GameEnded => _gameEnded;

    public bool IsPulsing => _canPress;

    public float OuterRadius => _currentRingScaleMax;

    protected override void Start()
    {
        _delay = 1f;
        _numEnemies = SharedSpawnNumbers.Next(4, 7);
        _enemies = new List<Enemy>(_numEnemies);
        _currentRingScaleMax = MaxSize;
        _currentRingScaleMin = MinSize;
        ScaleRing();
        InstantiateEnemies();
        if (GetComponentInChildren<Camera>() is { } stage) stage.TargetTexture = RenderService.I?.MinigameRenderTarget;
    }

    public void ScaleRing()
    {
        if (OuterRing is not null) OuterRing.LocalScale = new Vector3(2f * _currentRingScaleMax, 0.2f, 2f * _currentRingScaleMax);
        if (InnerRing is not null) InnerRing.LocalScale = new Vector3(2f * _currentRingScaleMin, 0.4f, 2f * _currentRingScaleMin);
    }

    public void InstantiateEnemies()
    {
        if (EnemiesPrefab is null || EnemiesHolder is null) return;
        for (int i = 0; i < _numEnemies; i++)
        {
            var made = EnemiesPrefab.Instantiate(EnemiesHolder);
            var enemy = made.GetComponent<Enemy>()
                ?? throw new InvalidOperationException("The enemy template " + EnemiesPrefab.Name + " has no enemy.");
            float distance = FindTimeToConvergence() * Enemy.Velocity + MidRadius;
            made.Transform.LocalPosition = enemy.GetEnemiesPosition(distance, i, _numEnemies);
            if (OuterRing is not null) made.Transform.LookAt(OuterRing.Position);
            _enemies.Add(enemy);
        }
    }

    private float MidRadius => MinSize + (MaxSize - MinSize) / 2f;

    /// <summary>An arrival time on the beat from 2.5 s on that no other enemy of this game has.</summary>
    public float FindTimeToConvergence()
    {
        float r = Random.Range(2.5f, 3.0f);
        float t = MathF.Floor(r / _beatTime) * _beatTime;
        while (beatTime.Contains(t)) t += _beatTime;
        beatTime.Add(t);
        return t;
    }

    public float FindDistanceToSpawn(float currentVelocity) => FindTimeToConvergence() * currentVelocity + MidRadius;

    protected override void Update()
    {
        float dt = Time.DeltaTime * _timeModifier;
        _time += dt;
        if (_time > _delay) UpdateEnemies(dt);
        MarkEnemiesForExplosion();
    }

    public void UpdateEnemies(float modifiedDeltaTime)
    {
        bool reachedCentre = false;
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            var enemy = _enemies[i];
            enemy.MoveTowardsCenter(_time - _delay, Enemy.Velocity * modifiedDeltaTime);
            UpdateEnemyAppearance(enemy);
            UpdateRingAppearance(enemy);
            if (!enemy.IsInCenter()) continue;
            _enemies.RemoveAt(i);
            enemy.Explode();
            reachedCentre = true;
        }
        if (!reachedCentre || _gameEnded) return;
        if (MyCar is not null) Destroy(MyCar);
        _gameEnded = true;
        EndGame(GameResult.Failure);
    }

    public void MarkEnemiesForExplosion()
    {
        foreach (var enemy in _enemies)
        {
            if (InBand(enemy)) enemy.MarkForExplosion();
        }
    }

    private bool InBand(Enemy enemy) => enemy.IsInRing(InnerRingRadius, _currentRingScaleMax);

    public void UpdateEnemyAppearance(Enemy enemy) => enemy.SetRocketMaterial(InBand(enemy));

    public void UpdateRingAppearance(Enemy enemy) => SetRingMaterial(InBand(enemy));

    public void SetRingMaterial(bool isInRing)
    {
        if (Ring is not null) Ring.SharedMaterial = isInRing ? RadarOuterRingWinState : RadarOuterRingDefault;
    }

    public bool IsAllEnemiesMarked() => _enemies.TrueForAll(static e => e.IsMarkedForExplosion);

    public void BtnEvent_DefendYourself()
    {
        if (_gameEnded) return;
        StartCoroutine(Pulse());
        ExplodeEnemy();
        if (_enemies.Count > 0) return;
        _gameEnded = true;
        EndGame(GameResult.Success);
    }

    /// <summary>Every marked enemy explodes and leaves the list.</summary>
    public void ExplodeEnemy()
    {
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            if (!_enemies[i].IsMarkedForExplosion) continue;
            var enemy = _enemies[i];
            _enemies.RemoveAt(i);
            enemy.Explode();
        }
    }

    private IEnumerator Pulse()
    {
        if (_canPress) yield break;
        _canPress = true;
        float outer = _currentRingScaleMax, inner = _currentRingScaleMin;
        float t = 0f;
        PulseWaitTime = PulseLength;
        while (t < PulseWaitTime)
        {
            t += Time.DeltaTime;
            _currentRingScaleMax = outer + GetRingOffSet(t);
            _currentRingScaleMin = inner - GetRingOffSet(t);
            ScaleRing();
            yield return null;
        }
        _canPress = false;
        _currentRingScaleMax = outer;
    }

    public float GetRingOffSet(float t) => RingWidthCurve.Evaluate(t * 50f);

    public override void AbortGame()
    {
        if (_gameEnded) return;
        _gameEnded = true;
        EndGame(GameResult.Aborted);
    }
}
