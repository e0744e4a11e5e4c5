/*
 * Plays the radar defence game from a known start: xunit makes a new instance for each test, and
 * the constructor starts a game with five enemies and steps one frame. The spawn numbers are
 * static, so the constructor swaps in a seeded generator before the stage exists and Dispose puts
 * the old one back. Tests then let time pass or move enemies with PutInBand, press the button
 * through BtnEvent_DefendYourself, and check the enemy list and _results, which gathers all that
 * the game reports.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Tests.Minigames;

/// <summary>The radar-ring defence game on its template: where the enemies come from, the band, the defend button and its single end.</summary>
public sealed class RadarDefenseGameTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order and before the constructor's body, so the engine is up
    /// before any GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly List<GameResult> _results = new();
    /// <summary>
    /// Read here, before the constructor replaces the static generator, so that Dispose can restore
    /// it.
    /// </summary>
    private readonly System.Random _shared = DefenseGameController.SharedSpawnNumbers;
    private readonly TreasureAnalyticsService _analytics;
    private readonly DefenseGameController _game;

    public RadarDefenseGameTests()
    {
        _analytics = new GameObject("TreasureAnalyticsService").AddComponent<TreasureAnalyticsService>();
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        // A seed whose first draw is five enemies.
        int seed = Enumerable.Range(0, 100).First(s => new System.Random(s).Next(4, 7) == 5);
        DefenseGameController.SharedSpawnNumbers = new System.Random(seed);
        _game = RadarStage.Template().Instantiate().GetComponent<DefenseGameController>()!;
        _game.Random = new RandomGenerator(11);
        _game.StartGame(_results.Add);
        _host.Step();
    }

    public void Dispose()
    {
        DefenseGameController.SharedSpawnNumbers = _shared;
        _host.Dispose();
    }

    /// <summary>
    /// The radius halfway between the inner and the outer ring size, against which the enemies'
    /// arrival is timed.
    /// </summary>
    private static float Mid => RadarStage.MinSize + (RadarStage.MaxSize - RadarStage.MinSize) / 2f;

    [Fact]
    public void FiveEnemiesArriveOnTheHalfSecondBeatEachFromItsOwnSector()
    {
        Assert.Equal(5, _game.Enemies.Count);
        // The way left to the middle radius divided by the speed gives seconds. Sorting is needed
        // because the list is in sector order, not in order of arrival.
        var arrivals = _game.Enemies.Select(e => MathF.Round((e.Distance - Mid) / Enemy.Velocity, 3)).Order();
        Assert.Equal([2.5f, 3f, 3.5f, 4f, 4.5f], arrivals);
        for (int i = 0; i < 5; i++)
        {
            var at = _game.Enemies[i].Transform.LocalPosition;
            // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder turns -90 into
            // 270, for example.
            float angle = (MathF.Atan2(at.z, at.x) * Mathf.Rad2Deg + 360f) % 360f;
            // Five enemies share 360 degrees, 72 each, and keep clear of the sector's edges: enemy
            // 1 must lie between 79.1 and 136.9.
            Assert.InRange(angle, 72f * i + 7.1f, 72f * (i + 1) - 7.1f);
            // Each faces the centre.
            Assert.True(Vector3.Dot(_game.Enemies[i].Transform.Forward, -at.Normalized) > 0.99f);
        }
    }

    [Fact]
    public void APressWithNothingInTheBandOnlyPulsesTheRings()
    {
        _game.BtnEvent_DefendYourself();
        Assert.True(_game.IsPulsing);
        _host.RunFor(0.05f);
        Assert.True(_game.OuterRadius > RadarStage.MaxSize);
        // The ring's scale is a diameter, hence twice the radius.
        Assert.True(_game.OuterRing!.LocalScale.x > 2f * RadarStage.MaxSize);
        _host.RunFor(0.2f);
        Assert.False(_game.IsPulsing);
        // The radius must return to exactly its resting size, or the rings would drift with each
        // press.
        Assert.Equal(RadarStage.MaxSize, _game.OuterRadius);
        Assert.Equal(5, _game.Enemies.Count);
        Assert.False(_game.GameEnded);
        Assert.Empty(_results);
    }

    /// <summary>
    /// Moves enemies along their own direction to half a ring's width inside the outer radius, then
    /// steps once so that they can update their mark. The indices are those of the current list,
    /// which shrinks when enemies explode.
    /// </summary>
    private void PutInBand(params int[] indices)
    {
        foreach (int i in indices)
        {
            var enemy = _game.Enemies[i].Transform;
            enemy.LocalPosition = enemy.LocalPosition.Normalized * (RadarStage.MaxSize - RadarStage.RingWidth / 2f);
        }
        _host.Step();
    }

    [Fact]
    public void TwoMarkedEnemiesNextToEachOtherBothExplodeOnOnePress()
    {
        // Kept aside before the press, which takes them out of the list. They are neighbours
        // there, so a forward walk that removed the first could skip the second.
        var marked = new[] { _game.Enemies[1], _game.Enemies[2] };
        // Past the first second the enemies move and show whether they are in the band.
        _host.RunFor(1.1f);
        PutInBand(1, 2);
        Assert.All(marked, e => Assert.True(e.IsMarkedForExplosion));
        Assert.Equal(3, _game.Enemies.Count(e => !e.IsMarkedForExplosion));
        Assert.Equal("EnemyRocketWinState", marked[0].Rocket!.SharedMaterial!.Name);
        Assert.Equal("EnemyRocketDefault", _game.Enemies[0].Rocket!.SharedMaterial!.Name);
        _game.BtnEvent_DefendYourself();
        Assert.DoesNotContain(_game.Enemies, e => marked.Contains(e));
        Assert.Equal(3, _game.Enemies.Count);
        // The list loses them at once, but their objects are gone only after the next frame.
        _host.Step();
        Assert.All(marked, e => Assert.False(e.GameObject.Alive()));
        Assert.Empty(_results);
    }

    [Fact]
    public void PressingEachTimeAnEnemyCrossesTheBandWinsWhenThePressLeavesNone()
    {
        int presses = 0;
        Assert.True(_host.RunUntil(() =>
        {
            // Checked after each frame, so an enemy is shot as soon as it is marked, and one press
            // may take several.
            if (_game.Enemies.Any(e => e.IsMarkedForExplosion))
            {
                _game.BtnEvent_DefendYourself();
                presses++;
            }
            return _game.GameEnded;
        }, maxFrames: 60 * 8));
        Assert.Equal([GameResult.Success], _results);
        // At most one press for each of the five enemies, and fewer when two share the band.
        Assert.InRange(presses, 2, 5);
        Assert.True(_game.MyCar.Alive());
        // After the win neither a press nor an abort may add a second result.
        _game.BtnEvent_DefendYourself();
        _game.AbortGame();
        Assert.Single(_results);
        // This game keeps no analytics of its own.
        Assert.Equal(("NULL", 0), (_analytics.miniGameResult, _analytics.defense_kovarined_count));
    }

    [Fact]
    public void WithoutAPressTheFirstEnemyAtTheCentreDestroysTheCarAndLosesOnce()
    {
        // Enemies wait 1 s, then the earliest is at the centre about half a second after its 2.5 s arrival at the mid radius.
        _host.RunFor(3.9f);
        Assert.Empty(_results);
        Assert.True(_host.RunUntil(() => _results.Count > 0, maxFrames: 30));
        Assert.Equal([GameResult.Failure], _results);
        // The car's destruction takes effect by the next frame, not in the one that reports the
        // loss.
        _host.Step();
        Assert.False(_game.MyCar.Alive());
        Assert.Equal(4, _game.Enemies.Count);
        // The rest fly on and reach the centre too; the game stays lost once.
        _host.RunFor(3f);
        Assert.Empty(_game.Enemies);
        _game.BtnEvent_DefendYourself();
        Assert.Equal([GameResult.Failure], _results);
        Assert.Equal("NULL", _analytics.miniGameResult);
    }

    [Fact]
    public void TwoEnemiesAtTheCentreInOneFrameEndTheGameOnce()
    {
        // Past the wait of the first second, so that the next step moves the enemies.
        _host.RunFor(1f);
        // At 40 units from the centre, both get there within the one step that follows.
        foreach (var enemy in _game.Enemies.Take(2)) enemy.Transform.LocalPosition = enemy.Transform.LocalPosition.Normalized * 40f;
        _host.Step();
        Assert.Equal([GameResult.Failure], _results);
        // Both enemies are used up, though only the first to arrive may report the loss.
        Assert.Equal(3, _game.Enemies.Count);
    }

    [Fact]
    public void AnAbortEndsTheGameAtOnceAndTheButtonThenDoesNothing()
    {
        PutInBand(0);
        _game.AbortGame();
        // The second abort and the press after it must change nothing: one result, no pulse and
        // all five enemies still listed.
        _game.AbortGame();
        _game.BtnEvent_DefendYourself();
        Assert.Equal([GameResult.Aborted], _results);
        Assert.False(_game.IsPulsing);
        Assert.Equal(5, _game.Enemies.Count);
        Assert.Equal("NULL", _analytics.miniGameResult);
    }
}
