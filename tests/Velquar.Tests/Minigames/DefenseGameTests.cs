/*
 * Runs the lane defence game without its scene, each test building fresh stages from
 * DefenseStage.Template on a 60 Hz headless clock. Stage seeds the game's random numbers before
 * StartGame draws from them, so each run repeats exactly. Tests then either read the values
 * StartGame chose, or step the clock and watch launched enemies, the car's lane or the reported
 * results. The tests that end a game also create a CoroutineService first.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;

namespace Velquar.Tests.Minigames;

/// <summary>The defence game on its own stage: what each attack launches, the launch points, the lanes and its single end.</summary>
public sealed class DefenseGameTests
{
    /// <summary>
    /// The seed must be set before StartGame or GetNewSpawnIndex is called, because both depend on
    /// the game's random numbers.
    /// </summary>
    private static DefenseGamePrototypeController Stage(int seed = 5)
    {
        var game = DefenseStage.Template().Instantiate().GetComponent<DefenseGamePrototypeController>()!;
        game.Random = new RandomGenerator(seed);
        return game;
    }

    [Theory]
    [InlineData(AttackType.Elemental_Weak, 1, 2, 2000f, 0.5f, "Rocket")]
    [InlineData(AttackType.Elemental_Medium, 3, 5, 3500f, 0.5f, "Rocket")]
    [InlineData(AttackType.Elemental_Strong, 3, 5, 4500f, 0.25f, "Rocket")]
    [InlineData(AttackType.Disrupt_Weak, 1, 2, 2000f, 0.5f, "Shuriken")]
    [InlineData(AttackType.Disrupt_Medium, 3, 5, 3500f, 0.5f, "Shuriken")]
    [InlineData(AttackType.Disrupt_Strong, 3, 5, 4500f, 0.25f, "Shuriken")]
    public void EachAttackLaunchesItsEnemiesAtItsSpeedAndInterval(AttackType type, int fewest, int most, float speed, float interval, string enemy)
    {
        using var host = new HeadlessHost(1f / 60f);
        var counts = new HashSet<int>();
        // Thirty seeds are tried so that each allowed count turns up at least once, which the
        // final comparison demands.
        for (int seed = 0; seed < 30; seed++)
        {
            var game = Stage(seed);
            game.StartGame(static _ => { }, type);
            counts.Add(game.EnemyCount);
            Assert.Equal((speed, interval, enemy), (game.EnemyVelocity, game.SpawnInterval, game.EnemyPrefab!.Name));
            // Destroyed at once, so that the games of earlier seeds do not stay in the world.
            EngineObject.DestroyImmediate(game.GameObject);
        }
        // The bounds are inclusive: 3 and 5 give Range(3, 3), that is 3, 4 and 5. A count outside
        // them fails as well as one that is never drawn.
        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), counts.Order());
    }

    [Fact]
    public void TheFirstGameOnADeviceWaitsThreeSecondsAndLaterOnesTwo()
    {
        using var host = new HeadlessHost(1f / 60f);
        // The key marks a device that has played before and outlives a single game, so it is
        // removed to make this game the first.
        PlayerPrefs.DeleteKey(DefenseGamePrototypeController.FIRST_RUN_DEFENSE_GAME);
        var first = Stage();
        first.StartGame(static _ => { }, AttackType.Elemental_Weak);
        Assert.Equal(3f, first.FirstDelay);
        Assert.Equal(1, PlayerPrefs.GetInt(DefenseGamePrototypeController.FIRST_RUN_DEFENSE_GAME));
        // Brackets the 3 s delay: nothing at 2.9 s and one enemy at 3.1 s, before the 0.5 s
        // interval brings a second.
        host.RunFor(2.9f);
        Assert.Equal(0, first.EnemiesHolder!.ChildCount);
        host.RunFor(0.2f);
        Assert.Equal(1, first.EnemiesHolder.ChildCount);
        var second = Stage();
        second.StartGame(static _ => { }, AttackType.Elemental_Weak);
        Assert.Equal(2f, second.FirstDelay);
    }

    [Fact]
    public void LaunchPointsNeverRepeatAndTheFirstIsNeverPointZero()
    {
        using var host = new HeadlessHost(1f / 60f);
        var game = Stage();
        var drawn = Enumerable.Range(0, 200).Select(_ => game.GetNewSpawnIndex()).ToList();
        Assert.NotEqual(0, drawn[0]);
        // Pairs each draw with the next one, so 200 draws give 199 pairs and none may hold the
        // same point twice.
        Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(new[] { 0, 1, 2 }, drawn.Distinct().Order());
    }

    /// <summary>
    /// The car starts in the middle lane, 1, of 0 to 2. LLR tells a press that is stopped at the
    /// edge from one that is counted: L to 0, L stays at 0, R to 1.
    /// </summary>
    [Theory]
    [InlineData("RR", 2)]
    [InlineData("RRR", 2)]
    [InlineData("L", 0)]
    [InlineData("LLR", 1)]
    public void TheCarDrivesToItsLaneAndStopsAtTheEdges(string presses, int lane)
    {
        using var host = new HeadlessHost(1f / 60f);
        var game = Stage();
        host.Step();
        foreach (char press in presses)
        {
            if (press == 'R') game.OnRightPress();
            else game.OnLeftPress();
        }
        host.RunFor(2f);
        var car = RaceSettings.I.IsOrange ? game.OrangeCar! : game.BlueCar!;
        Assert.Equal(lane, car.laneIndex);
        // Lane 0 lies at -LaneOffset, lane 1 at 0 and lane 2 at +LaneOffset; precision 0 compares
        // x rounded to whole units.
        Assert.Equal((lane - 1) * DefenseGameCarController.LaneOffset, car.Transform.Position.x, 0);
    }

    [Fact]
    public void AHitExplodesEverythingAndReportsAFailureOnceHalfASecondLater()
    {
        using var host = new HeadlessHost(1f / 60f);
        new GameObject("CoroutineService").AddComponent<Kovarin.Service.CoroutineService>();
        var game = Stage();
        var results = new List<GameResult>();
        game.StartGame(results.Add, AttackType.Elemental_Strong);
        host.Step();
        // The first call decides the end. The win and the abort that follow, still within the half
        // second, must neither replace the failure nor add a result.
        game.GameOver(false);
        game.GameOver(true);
        game.AbortGame();
        host.RunFor(0.4f);
        Assert.Empty(results);
        // Launching has to stop with the hit, before the result is reported.
        Assert.False(game.IsInvoking(nameof(DefenseGamePrototypeController.InstantiateEnemies)));
        host.RunFor(0.2f);
        Assert.Equal(new[] { GameResult.Failure }, results);
    }

    [Fact]
    public void AnAbortReportsAtOnceAndNothingAfterIt()
    {
        using var host = new HeadlessHost(1f / 60f);
        new GameObject("CoroutineService").AddComponent<Kovarin.Service.CoroutineService>();
        var game = Stage();
        var results = new List<GameResult>();
        game.StartGame(results.Add, AttackType.Disrupt_Medium);
        host.RunFor(2.6f);
        game.AbortGame();
        game.GameOver(false);
        // Longer than the half second by which GameOver delays its report, so a late failure would
        // show up here.
        host.RunFor(1f);
        Assert.Equal(new[] { GameResult.Aborted }, results);
    }
}
