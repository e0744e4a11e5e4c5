/*
 * Launches a single missile after a random wait, once from Start and again at each Reset. The
 * shield reports a block through GameOver(true), which passes the result to the base class's
 * callback and then shows it on the bench panel. Only AbortGame sets _gameEnded, and from then on
 * GameOver and further aborts are ignored.
 */
using System.Collections;
using Engine;

namespace Kovarin;

/// <summary>The bench's single-missile game: one missile at a time against a shield that blocks it.</summary>
public class DefenseGamePrototypeControllerAlt : MinigameController
{
    public DebugController? DebugController;

    /// <summary>Three launch points.</summary>
    public Transform[] SpawnPoints = [];

    public Prefab? EnemiesPrefab;

    public Transform? EnemiesHolder;

    /// <summary>
    /// Only sizes the list and feeds EnemyCount; Launch makes one missile whatever its value.
    /// </summary>
    private int _numEnemies = 1;
    private List<PrototypeEnemy> _enemies = new();
    private bool _gameEnded;
    private bool _startExplosionOn = true;

    internal RandomGenerator Random { get; set; } = EngineRandom.Cosmetic;

    public int EnemyCount => _numEnemies;

    protected override void Start()
    {
        _enemies = new List<PrototypeEnemy>(_numEnemies);
        StartCoroutine(Launch());
    }

    private IEnumerator Launch()
    {
        yield return new WaitForSeconds(Random.Range(1f, 4f));
        int index = Random.Range(0, 3);
        // Checked after the wait and the draw. With two points, a drawn index of 2 ends the launch
        // without a missile.
        if (EnemiesPrefab is null || EnemiesHolder is null || index >= SpawnPoints.Length) yield break;
        var made = EnemiesPrefab.Instantiate(EnemiesHolder);
        made.Transform.Position = SpawnPoints[index].Position;
        if (made.GetComponent<PrototypeEnemy>() is not { } enemy) yield break;
        enemy.SetController(this);
        // Without a panel the missile keeps the velocity it already has.
        enemy.SetVelocity(DebugController?.GetVelocity() ?? enemy.GetCurrentVelocity());
        _enemies.Add(enemy);
    }

    /// <summary>A win or loss; the game is not marked ended, so the bench can play again.</summary>
    public void GameOver(bool win)
    {
        if (_gameEnded) return;
        EndGame(win ? GameResult.Success : GameResult.Failure);
        DebugController?.SetResult(win ? "Win!" : "Loss");
    }

    public override void AbortGame()
    {
        if (_gameEnded) return;
        _gameEnded = true;
        EndGame(GameResult.Aborted);
    }

    /// <summary>
    /// Goes through the same 1 to 4 s wait as the first launch.
    /// </summary>
    public void Reset() => StartCoroutine(Launch());

    public bool GetStartExplosionState() => _startExplosionOn;

    public void ToggleStartExplosion() => _startExplosionOn = !_startExplosionOn;
}
