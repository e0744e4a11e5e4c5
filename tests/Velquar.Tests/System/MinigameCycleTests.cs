/*
 * Plays attacks by the computer through a running race: an attack message opens a defence game, a
 * hit there locks the pit and about half a second later opens a repair game, whose end feeds the
 * statistics and, unless aborted, frees the pit. Each test takes its own rig from Racing, sends a
 * message with Attack and steps one frame before it looks at the result. OwnCar and
 * AimAllAtTheCar, or a disabled collider, force the defence to a chosen outcome. The checks then
 * read the rig's trace, the service singletons and the race's counters.
 */
using Engine;
using Engine.Rendering;
using Kovarin;
using Kovarin.MeshPainting;
using Kovarin.Net;
using Kovarin.Service;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// The answer to an attack on the player in a race against the computer, through the real defence game on the
/// race scene: dodged, hit, or aborted by a pause; after a hit the pit stays locked until the repair game ends.
/// </summary>
public sealed class MinigameCycleTests
{
    /// <summary>
    /// The race has to outlast the minigames yet still end inside the 400 s the end-screen test
    /// waits, which leaves at most 10 s a lap.
    /// </summary>
    private const int Laps = 40;

    /// <summary>
    /// The caller owns the rig and must dispose it. Waiting for IsRacing also matters for the
    /// trace: the rig hooks in its tracing attack router in the step where it first sees the race
    /// running, so an attack sent earlier would leave no trace line.
    /// </summary>
    private static RaceRig Racing()
    {
        var rig = new RaceRig(seed: 7, Laps, RaceSettings.Difficulty.EASY);
        Assert.True(rig.StepUntil(() => rig.Race.IsRacing, 60f), "the race did not start");
        rig.RunFor(1f);
        return rig;
    }

    /// <summary>The burning car cleaned at once: its paint mask overwritten with white.</summary>
    private static void PaintClean(PaintableGroup car)
    {
        var white = new Texture2D(1, 1);
        white.SetPixel(0, 0, Color.White);
        car.Clear(white, Channel.Red);
    }

    /// <summary>
    /// The message carries the opponent's colour, worked out from the settings, so it reads as an
    /// attack launched by the other side whichever colour the player has. Callers step the rig once
    /// before checking its effect.
    /// </summary>
    private static void Attack(AttackType type)
    {
        var net = NetService.I!;
        net.Send(new AttackEventMessage(AttackEventType.LaunchedAttack, type, RaceSettings.I.IsOwnerOrange(Ownership.Theirs), 99), true);
    }

    /// <summary>The clip on the billboards.</summary>
    private static string Billboard() => BillboardService.I!.Player!.Clip?.Name ?? "none";

    /// <summary>
    /// Looks the game up by object name and throws when there is none, so a call also asserts that
    /// the defence has opened. It needs a step after Attack.
    /// </summary>
    private static DefenseGamePrototypeController Defence() =>
        GameObject.Find(Kovarin.Scenes.DefenseStage.Name)?.GetComponent<DefenseGamePrototypeController>()
        ?? throw new InvalidOperationException("no defence game in the scene");

    private static DefenseGameCarController OwnCar(DefenseGamePrototypeController game) =>
        RaceSettings.I.IsOrange ? game.OrangeCar! : game.BlueCar!;

    /// <summary>
    /// Forces a hit: each spawn point takes the car's x and keeps its own y and z. Call it right
    /// after the defence opens, while the car's position is the one to aim at.
    /// </summary>
    private static void AimAllAtTheCar(DefenseGamePrototypeController game)
    {
        foreach (var spawn in game.SpawnPoints) spawn.Position = new Vector3(OwnCar(game).Transform.Position.x, spawn.Position.y, spawn.Position.z);
    }

    /// <summary>
    /// The last value is the time left when the repair ends, out of 10 s. Paint acts 4 s after a
    /// game that has already run about 0.05 s and expects 6.45 s left, so 3.55 s count as spent;
    /// abort acts after 1 s and expects 9.45 s, so 0.55 s count. Both leave about half a second at
    /// the start uncounted.
    /// </summary>
    [Theory]
    [InlineData("timeout", AttackType.Elemental_Medium, 0f)]
    [InlineData("paint", AttackType.Elemental_Medium, 6.45f)]
    [InlineData("abort", AttackType.Elemental_Medium, 9.45f)]
    [InlineData("rebuild", AttackType.Disrupt_Weak, 0f)]
    public void ALostDefenceStartsTheRepairGameHalfASecondLaterWhoseEndReleasesThePit(string play, AttackType type, float saved)
    {
        using var rig = Racing();
        var minigames = MinigameService.I!;
        var stats = rig.Race.RaceStatsController!;
        var pit = rig.Race.MyPlayerController!.PitController;
        Attack(type);
        rig.Step();
        Assert.Equal("under-attack-intro", Billboard());
        AimAllAtTheCar(Defence());
        Assert.True(rig.StepUntil(() => pit._isPitLocked, 8f), "the hit did not lock the pit");
        // The two runs bracket the half-second delay: no repair game at 0.4 s after the lock, one
        // at 0.55 s.
        rig.RunFor(0.4f);
        Assert.False(minigames.PenaltyGameActive());
        rig.RunFor(0.15f);
        Assert.True(minigames.PenaltyGameActive(), "no repair game half a second after the lost defence");
        Assert.True(minigames.FixActive && rig.App.IsRaceGame);
        // Kept in a local because the checks after the end ask whether this very object is gone.
        var repair = minigames._currentGame!;
        string repairClip = type == AttackType.Disrupt_Weak ? "rebuild-your-ride" : "repair-damage";
        Assert.Equal(repairClip + "-intro", Billboard());
        Assert.IsType(type == AttackType.Disrupt_Weak ? typeof(RebuildGameController) : typeof(AimRepairGameController), repair);
        Assert.Same(GameObject.Find(Kovarin.Scenes.ArRig.TargetName)!.Transform, repair.Transform.Parent);
        Assert.Equal("10", minigames.CountdownText!.Content);
        Assert.True(minigames.CountdownText.GameObject.ActiveInHierarchy, "the race screen shows no countdown");
        // Marks the trace before the play, so that only messages sent from here on can count as
        // the recovery.
        int traces = rig.Trace.Count;

        switch (play)
        {
            case "paint":
                rig.RunFor(4f);
                PaintClean(((AimRepairGameController)repair).PaintableCar!);
                break;
            case "rebuild":
                var rebuild = (RebuildGameController)repair;
                rig.RunFor(1f);
                Assert.True(rig.Rebuild(rebuild), "the wheels did not attach");
                // How long the wheels take depends on the aiming, so the expected value is read
                // from the game as soon as the last one attaches.
                saved = rebuild.TimeLeft;
                break;
            case "abort":
                rig.RunFor(1f);
                minigames.AbortGame();
                break;
        }
        // The untouched game runs its full 10 s plus the uncounted start, which 12 s still covers.
        Assert.True(rig.StepUntil(() => !minigames.PenaltyGameActive(), 12f), "the repair game did not end");
        rig.Step();
        var recovered = rig.Trace.Skip(traces).Any(l => l.Contains("attack RecoveredFromAttack " + type, StringComparison.Ordinal));
        Assert.Equal(play != "abort", recovered);
        Assert.Equal(play == "abort", pit._isPitLocked);
        Assert.False(minigames.FixActive || rig.App.IsRaceGame);
        Assert.False(repair.GameObject.Alive(), "the repair game stayed");
        // An aborted repair game leaves its clip looping; any other end brings the crowd back.
        if (play == "abort") Assert.StartsWith(repairClip, Billboard());
        else Assert.Equal("crowd-loop", Billboard());
        // An aborted repair game also reports its time left to the statistics.
        float spent = 10f - saved;
        // Saved and spent time add up to the 10 s countdown: for paint 6.45 s and 3.55 s, each
        // allowed 0.1 s either way.
        Assert.InRange(stats._penaltyTimeSaved, saved - 0.1f, saved + 0.1f);
        Assert.InRange(stats._timeSpentInPenalties, spent - 0.1f, spent + 0.1f);
    }

    [Theory]
    [InlineData("dodge", "DefendedAttack")]
    [InlineData("hit", "SufferedAttack")]
    [InlineData("abort", null)]
    public void AnAttackStartsTheDefenceGameWhoseResultTravelsAndLocksThePitOnAHit(string play, string? sent)
    {
        using var rig = Racing();
        var minigames = MinigameService.I!;
        var analytics = TreasureAnalyticsService.I!;
        Attack(AttackType.Elemental_Weak);
        rig.Step();

        Assert.True(minigames.ActiveMinigame());
        Assert.True(rig.App.IsDefenseMinigame);
        Assert.Equal("Elemental_Weak", analytics.miniGameDifficulty);
        var game = Defence();
        Assert.True(minigames.DefenseMinigameView!.GameObject.ActiveSelf, "the race screen does not show the defence game");
        // A second attack during a running defence must neither replace the game nor change its
        // type, hence the same object and the first type below.
        Attack(AttackType.Disrupt_Strong);
        rig.Step();
        Assert.Same(game, Defence());
        Assert.Equal(AttackType.Elemental_Weak, game._attackType);

        switch (play)
        {
            case "dodge":
                OwnCar(game).GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "hit":
                AimAllAtTheCar(game);
                break;
            default:
                rig.RunFor(1f);
                minigames.AbortGame();
                break;
        }
        int tracesBefore = rig.Trace.Count;
        int played = analytics.defense_kovarined_count, won = analytics.defense_successful_count, lost = analytics.defense_failed_count;
        Assert.True(rig.StepUntil(() => !minigames.ActiveMinigame(), 8f), "the defence game did not end");
        rig.Step();
        // Trace lines read like "812: attack DefendedAttack Elemental_Weak blue", so the colon
        // before the word keeps out other lines that mention an attack.
        var news = rig.Trace.Skip(tracesBefore).Where(l => l.Contains(": attack ", StringComparison.Ordinal)).ToList();
        Assert.False(rig.App.IsDefenseMinigame);
        var pit = rig.Race.MyPlayerController!.PitController;
        var stats = rig.Race.RaceStatsController!;
        if (sent is null)
        {
            Assert.Empty(news);
            Assert.Equal(played, analytics.defense_kovarined_count);
        }
        else
        {
            Assert.Contains(news, l => l.Contains("attack " + sent + " Elemental_Weak", StringComparison.Ordinal));
            Assert.Equal(played + 1, analytics.defense_kovarined_count);
            // A dodge must raise only the won count and a hit only the lost count; comparing both
            // as a pair catches a result booked on the wrong side.
            Assert.Equal((won + (play == "dodge" ? 1 : 0), lost + (play == "hit" ? 1 : 0)), (analytics.defense_successful_count, analytics.defense_failed_count));
            Assert.Equal(play == "dodge" ? 1 : 0, stats._defenseGameSuccesses);
            Assert.Equal(play == "hit", pit._isPitLocked);
        }
        // Counted with the single step above, the object must still live about 0.42 s after the
        // end and be gone by about 0.52 s.
        rig.RunFor(0.4f);
        Assert.True(game.GameObject.Alive(), "the defence object went before half a second");
        rig.RunFor(0.1f);
        Assert.False(game.GameObject.Alive(), "the defence object stayed");
        // Only a hit leads on to a repair game. Nobody plays it here, so it runs out, and running
        // out also reports recovery and unlocks the pit.
        if (play != "hit") return;
        Assert.True(rig.StepUntil(() => !pit._isPitLocked, 12f), "the pit stayed locked");
        Assert.Contains(rig.Trace.Skip(tracesBefore), l => l.Contains("attack RecoveredFromAttack Elemental_Weak", StringComparison.Ordinal));
        Assert.False(minigames.FixActive);
    }

    /// <summary>A seeded race in which the player dodges one attack and loses one, paints the car clean, and races on to the end screen.</summary>
    [Fact]
    public void TheEndScreenShowsTheBlockedAttackThePenaltyAndTheTimeSaved()
    {
        using var rig = Racing();
        var minigames = MinigameService.I!;
        Attack(AttackType.Disrupt_Medium);
        rig.Step();
        OwnCar(Defence()).GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(rig.StepUntil(() => !minigames.ActiveMinigame(), 8f), "the first defence did not end");
        // Outlasts the half second for which a finished defence object lingers; Defence searches
        // by name and could otherwise return the old game.
        rig.RunFor(1f);

        Attack(AttackType.Elemental_Strong);
        rig.Step();
        AimAllAtTheCar(Defence());
        Assert.True(rig.StepUntil(() => minigames.PenaltyGameActive(), 8f), "no repair game after the hit");
        rig.RunFor(3.5f);
        PaintClean(((AimRepairGameController)minigames._currentGame!).PaintableCar!);
        // Some 7 s of countdown remain at this point, so an end within 3 s can only come from the
        // paint, not from time running out.
        Assert.True(rig.StepUntil(() => !minigames.PenaltyGameActive(), 3f), "the painted car did not win");

        Assert.True(rig.StepUntil(() => rig.Finish is not null, 400f), "the race did not finish");
        rig.RunFor(3f);
        var rows = PopupService.I!.RaceEndController!.resultsTr!;
        // Finds the value beside a localized title. Rows without a title are skipped, and Single
        // throws if the title is missing or appears twice.
        string Row(string key) => Enumerable.Range(0, rows.ChildCount).Select(rows.GetChild)
            .Where(r => r.Find("Title")?.GetComponent<Engine.UI.Text>()?.Content == LocalizationService.I!.Get(key))
            .Select(r => r.Find("Value")!.GetComponent<Engine.UI.Text>()!.Content).Single();
        // The computer's own attacks of the race come on top of the two sent here.
        var stats = rig.Race.RaceStatsController!;
        // Painting after 3.5 s leaves about 7 s saved and 3 s spent. Only lower bounds are
        // checked, since further attacks can add to the sums.
        Assert.InRange(stats._penaltyTimeSaved, 6.5f, float.MaxValue);
        Assert.InRange(stats._timeSpentInPenalties, 3f, float.MaxValue);
        Assert.InRange(stats._defenseGameSuccesses, 1, int.MaxValue);
        Assert.Equal(RaceStatsController.ConvertTime(stats._penaltyTimeSaved), Row("race-end-stat-saved-time"));
        Assert.Equal(RaceStatsController.ConvertTime(stats._timeSpentInPenalties), Row("race-end-stat-time-penalty"));
        Assert.Equal(stats._defenseGameSuccesses.ToString(), Row("race-end-stat-defense-successes"));
    }
}
