/*
 * Runs one defence round for the phone under attack. StartGame turns the attack type into a number
 * of enemies, a speed, a template and a launch interval, then starts a repeating timer that calls
 * InstantiateEnemies. Update reads the arrow keys, tilts the camera and declares a win once
 * launching is over and EnemiesHolder has no children, while a loss is reported through
 * GameOver(false). GameOver and AbortGame share the _gameEnded flag, so whichever comes first
 * decides the result and later calls do nothing.
 */
using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The defence game: the player's car dodges rockets or shurikens between three lanes; a hit loses, an empty sky
/// after the last launch wins. The result goes to the end callback after the analytics record.
/// </summary>
public class DefenseGamePrototypeController : MinigameController
{
    public const string FIRST_RUN_DEFENSE_GAME = "FirstRunDefenseGame";

    /// <summary>The bench panel; none in the race.</summary>
    public DebugController? DebugController;

    /// <summary>Launch points; at least two.</summary>
    public Transform[] SpawnPoints = [];

    public Prefab? PrefabRocket;

    public Prefab? PrefabShuriken;

    public DefenseGameCarController? OrangeCar;

    public DefenseGameCarController? BlueCar;

    /// <summary>Enemies are made under it; the game counts its children.</summary>
    public Transform? EnemiesHolder;

    public Camera? DefenseCamera;

    /// <summary>The video background's brightness while the game exists.</summary>
    public float Exposure = 1f;

    public float targetAngle = 31.5f;

    /// <summary>
    /// Seconds between launches; Choose overwrites it only when it is given an interval.
    /// </summary>
    internal float _spawnRate = 0.5f;
    internal float _firstRunDelay = 3f;
    internal float _normalDelay = 2f;
    /// <summary>
    /// Bounds of the draw in Reset; the upper one is excluded, so 10 to 19 enemies.
    /// </summary>
    internal int _minSpawnAmount = 10;
    internal int _maxSpawnAmount = 20;

    private Action<GameResult> _onEndCallback = static _ => { };
    /// <summary>
    /// Enemies launched so far. Exploded ones are not taken out, so Count can be held against
    /// _numEnemies to end the launches; the children of EnemiesHolder tell which still fly.
    /// </summary>
    private List<PrototypeEnemy> _enemies = new();
    private Prefab? _enemyPrefab;
    private AudioSource? _audioSource;
    private int _numEnemies;
    private float _enemyVelocity;
    private float _delay;
    /// <summary>
    /// Starts at 0, so with two or more points the first launch comes from a point other than 0.
    /// </summary>
    private int _previousSpawnIndex;
    private bool _gameEnded;
    /// <summary>
    /// Set by the tick after the last launch, or by GameOver. Until then an empty EnemiesHolder is
    /// no win, as there may be a gap between two enemies.
    /// </summary>
    private bool _spawningFinished;
    private bool _cameraSet;
    private bool _firstFrameDone;

    /// <summary>The draws of count and launch point. Not the race's shared generator: only the defending phone plays.</summary>
    internal RandomGenerator Random { get; set; } = EngineRandom.Cosmetic;

    public AttackType _attackType { get; private set; }

    public bool IsPlaying { get; set; }

    public bool GameEnded => _gameEnded;

    public int EnemyCount => _numEnemies;

    public float EnemyVelocity => _enemyVelocity;

    public float SpawnInterval => _spawnRate;

    public float FirstDelay => _delay;

    public Prefab? EnemyPrefab => _enemyPrefab;

    /// <summary>
    /// Keeps the callback in this class's own field, not the base's, so results go out through
    /// GameOver and AbortGame here and not through EndGame.
    /// </summary>
    public void StartGame(Action<GameResult> onEndedCallback, AttackType attackType)
    {
        ArgumentNullException.ThrowIfNull(onEndedCallback);
        _onEndCallback = onEndedCallback;
        _attackType = attackType;
        switch (attackType)
        {
            // Integer draws exclude the upper bound: Range(1, 3) gives 1 or 2 enemies, Range(3, 6)
            // gives 3 to 5. Without a fourth argument the interval stays as it is, 0.5 s at first.
            case AttackType.Elemental_Weak: Choose(Random.Range(1, 3), 2000f, PrefabRocket); break;
            case AttackType.Elemental_Medium: Choose(Random.Range(3, 6), 3500f, PrefabRocket); break;
            case AttackType.Elemental_Strong: Choose(Random.Range(3, 6), 4500f, PrefabRocket, 0.25f); break;
            case AttackType.Disrupt_Weak: Choose(Random.Range(1, 3), 2000f, PrefabShuriken); break;
            case AttackType.Disrupt_Medium: Choose(Random.Range(3, 6), 3500f, PrefabShuriken); break;
            case AttackType.Disrupt_Strong: Choose(Random.Range(3, 6), 4500f, PrefabShuriken, 0.25f); break;
            default: Choose(Random.Range(3, 6), 4500f, _enemyPrefab, 0.25f); break;
        }
        _enemies = new List<PrototypeEnemy>(_numEnemies);
        _delay = getSpawnDelay();
        // The timer finds the method by name, and CancelSpawningEnemies stops it by the same name.
        // With 3 enemies, a delay of 2 s and an interval of 0.5 s, launches come at 2, 2.5 and 3
        // s, and the tick at 3.5 s ends the launching.
        InvokeRepeating(nameof(InstantiateEnemies), _delay, _spawnRate);
    }

    private void Choose(int count, float speed, Prefab? template, float? interval = null)
    {
        _numEnemies = count;
        _enemyVelocity = speed;
        _enemyPrefab = template;
        if (interval is { } rate) _spawnRate = rate;
    }

    /// <summary>
    /// Reading the delay also changes it: the first call stores the flag in PlayerPrefs and returns
    /// 3 s, and later calls find the flag and return 2 s.
    /// </summary>
    public float getSpawnDelay()
    {
        if (PlayerPrefs.GetInt(FIRST_RUN_DEFENSE_GAME, 0) != 0) return _normalDelay;
        PlayerPrefs.SetInt(FIRST_RUN_DEFENSE_GAME, 1);
        return _firstRunDelay;
    }

    /// <summary>One launch tick.</summary>
    public void InstantiateEnemies()
    {
        int index = GetNewSpawnIndex();
        if (_enemies.Count < _numEnemies)
        {
            if (_enemyPrefab is null || EnemiesHolder is null) return;
            var made = _enemyPrefab.Instantiate(EnemiesHolder);
            made.Transform.Position = SpawnPoints[index].Position;
            var enemy = made.GetComponent<PrototypeEnemy>()
                ?? throw new InvalidOperationException("The enemy template " + _enemyPrefab.Name + " has no enemy.");
            enemy.SetVelocity(_enemyVelocity);
            _enemies.Add(enemy);
        }
        else
        {
            _spawningFinished = true;
        }
    }

    /// <summary>A launch point other than the previous one.</summary>
    public int GetNewSpawnIndex()
    {
        // With a single point the launches must share it; redrawing would never end.
        if (SpawnPoints.Length < 2) return 0;
        int index;
        do index = Random.Range(0, SpawnPoints.Length);
        while (index == _previousSpawnIndex);
        _previousSpawnIndex = index;
        return index;
    }

    public void OnLeftPress() => OwnCar()?.MoveLeft();

    public void OnRightPress() => OwnCar()?.MoveRight();

    /// <summary>
    /// Uses the same colour test as FirstFrame, which shows one car and hides the other, so the
    /// input reaches the visible one.
    /// </summary>
    private DefenseGameCarController? OwnCar() => RaceSettings.I.IsOwnerOrange(Ownership.Mine) ? OrangeCar : BlueCar;

    protected override void Update()
    {
        if (!_firstFrameDone) FirstFrame();
        IsPlaying = !_gameEnded;
        if (!_gameEnded)
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow)) OnLeftPress();
            if (Input.GetKeyDown(KeyCode.RightArrow)) OnRightPress();
        }
        // GameOver sets _spawningFinished too, so this can hold again after the end; the guard in
        // GameOver turns the repeat away.
        if (_spawningFinished && EnemiesHolder is not null && EnemiesHolder.ChildCount == 0) GameOver(true);
        if (!_cameraSet) SetCamera();
    }

    private void FirstFrame()
    {
        _firstFrameDone = true;
        // MinigameService calls StartGame before the first frame, so the panel's speed replaces
        // the one chosen for the attack.
        if (DebugController is not null) _enemyVelocity = DebugController.GetVelocity();
        if (DefenseCamera is not null) DefenseCamera.TargetTexture = RenderService.I?.MinigameRenderTarget;
        _audioSource = AudioService.I?.PlaySFX(SFXType.DefenseGameBGM);
        bool orange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        OrangeCar?.GameObject.SetActive(orange);
        BlueCar?.GameObject.SetActive(!orange);
    }

    /// <summary>
    /// Tilts the camera a little each frame until it is within 0.01 degrees of targetAngle, then
    /// _cameraSet ends the calls from Update.
    /// </summary>
    public void SetCamera()
    {
        if (DefenseCamera is null) return;
        var t = DefenseCamera.Transform;
        var euler = t.EulerAngles;
        float x = NormalizedAngle(euler.x);
        // Aims up to 100 degrees per second ahead, but the Lerp below covers only part of that. At
        // 0 degrees and a 0.02 s frame the aim is 2 degrees and the share 0.2, so the camera turns
        // about 0.4.
        float next = Math.Clamp(x + Time.DeltaTime * 100f, 0f, targetAngle);
        t.Rotation = Quaternion.Lerp(t.Rotation, Quaternion.Euler(next, euler.y, euler.z), Time.DeltaTime * 10f);
        if (NormalizedAngle(t.EulerAngles.x) >= targetAngle - 0.01f) _cameraSet = true;
    }

    /// <summary>
    /// Makes the tilt signed: 350 becomes -10, which counts as below zero and not as past the
    /// target.
    /// </summary>
    private static float NormalizedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// The brightness is a global shader value that outlasts this object, so OnDestroy puts it back
    /// to 1.
    /// </summary>
    protected override void LateUpdate() => SetExposure(Exposure);

    protected override void OnDisable() => AudioService.I?.StopSFX(_audioSource);

    protected override void OnDestroy() => SetExposure(1f);

    public static void SetExposure(float exposure) => Shader.SetGlobalFloat(RenderService.VideoBackgroundBrightnessName, exposure);

    public void GameOver(bool win)
    {
        if (_gameEnded) return;
        // Set before the cleanup, so a GameOver call raised while the enemies explode stops at the
        // guard.
        _gameEnded = true;
        CancelSpawningEnemies();
        CleanupEnemies();
        _spawningFinished = true;
        // The result waits half a second after the explosions start. The callback comes last,
        // since through it MinigameService ends the defence and, on a loss, goes on to the repair
        // game.
        CoroutineService.I?.RunActionSequence(new WaitFor(0.5f), () =>
        {
            if (TreasureAnalyticsService.I is { } analytics)
            {
                analytics.miniGameType = "defense";
                analytics.defense_kovarined_count += 1;
                if (win)
                {
                    analytics.miniGameResult = "success";
                    analytics.defense_successful_count += 1;
                }
                else
                {
                    analytics.miniGameResult = "fail";
                    analytics.defense_failed_count += 1;
                }
                analytics.EVT_TD_MinigameComplete();
            }
            _onEndCallback(win ? GameResult.Success : GameResult.Failure);
        });
    }

    public void CancelSpawningEnemies() => CancelInvoke(nameof(InstantiateEnemies));

    /// <summary>Every enemy still flying explodes.</summary>
    public void CleanupEnemies()
    {
        if (EnemiesHolder is null) return;
        foreach (var enemy in EnemiesHolder.GetComponentsInChildren<PrototypeEnemy>()) enemy.Explode();
    }

    /// <summary>
    /// Unlike GameOver it reports within the call, without the half second, and leaves the success
    /// and fail counts alone.
    /// </summary>
    public override void AbortGame()
    {
        if (_gameEnded) return;
        if (TreasureAnalyticsService.I is { } analytics)
        {
            analytics.miniGameResult = "aborted";
            analytics.EVT_TD_MinigameComplete();
        }
        _gameEnded = true;
        _onEndCallback(GameResult.Aborted);
    }

    /// <summary>The bench's restart with a stream of enemies. The ended flag stays as it is.</summary>
    public void Reset()
    {
        _numEnemies = Random.Range(_minSpawnAmount, _maxSpawnAmount);
        _enemies = new List<PrototypeEnemy>(_numEnemies);
        // The old timer must stop first, or two would launch side by side. The new one reuses the
        // delay and interval from StartGame.
        CancelSpawningEnemies();
        InvokeRepeating(nameof(InstantiateEnemies), _delay, _spawnRate);
        _spawningFinished = false;
    }
}
