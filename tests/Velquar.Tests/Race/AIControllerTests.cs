/*
 * Checks the computer opponent's three per-difficulty limits: how near the end it stops pitting,
 * the charge at which it leaves the pit, and the charge at which it arms the loop. Each test
 * builds a TrackRig, puts the opponent's lane into a starting state, creates a seeded controller
 * through Opponent and drives it with Run. The outcome is read from the lane's command or from the
 * loop controller. Inputs are worked out from AIController's own tables, so a changed table entry
 * moves the tested point with it.
 */
using Engine;
using Kovarin;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// Frames of 0.25 s on a fake track; the shared generator is seeded, and the opponent is run once per frame as the race would.
public class AIControllerTests
{
    private const int Frames = 40; // 10 s, beyond every reaction time

    private static AIController Opponent(RaceSettings.Difficulty difficulty, int seed)
    {
        // Seeded before the controller is built, so draws made in its constructor or later follow
        // the same sequence on each run.
        EngineRandom.InitState(seed);
        return new AIController(new GameObject("Race").AddComponent<RaceController>(), difficulty);
    }

    private static void Run(TrackRig rig, AIController ai)
    {
        for (int i = 0; i < Frames; i++)
        {
            // The opponent runs before the rig steps, so its first decision sees the lane exactly
            // as the test set it.
            ai.Execute();
            rig.Step();
        }
    }

    [Theory]
    [InlineData(RaceSettings.Difficulty.EASY, -1, true)]
    [InlineData(RaceSettings.Difficulty.EASY, 0, false)]
    [InlineData(RaceSettings.Difficulty.MEDIUM, -1, true)]
    [InlineData(RaceSettings.Difficulty.MEDIUM, 0, false)]
    [InlineData(RaceSettings.Difficulty.HARD, -1, true)]
    [InlineData(RaceSettings.Difficulty.HARD, 0, false)]
    public void PitsOnlyBeforeTheLapsItsDifficultyIgnores(RaceSettings.Difficulty difficulty, int lapsFromLimit, bool pits)
    {
        using var rig = new TrackRig();
        RaceSettings.I.LapCount = 10;
        var lane = rig.Track.GetPlayerInfo(Ownership.Theirs);
        // With 10 laps and an ignore count of n, offset -1 leaves n + 1 laps to go and the car
        // still pits; offset 0 leaves exactly n and it stays out.
        lane.LapCount = 10 - AIController.AICharge_IgnorePitLapCount[(int)difficulty] + lapsFromLimit;
        var ai = Opponent(difficulty, 7); // never charged: far below every pit threshold

        Run(rig, ai);

        Assert.Equal(pits, rig.Track.GetPlayerCommand(Ownership.Theirs).IsPitDown);
        ai.Release();
    }

    [Theory]
    [InlineData(RaceSettings.Difficulty.EASY, 0.02f, true)]
    [InlineData(RaceSettings.Difficulty.EASY, -0.02f, false)]
    [InlineData(RaceSettings.Difficulty.MEDIUM, 0.02f, true)]
    [InlineData(RaceSettings.Difficulty.MEDIUM, -0.02f, false)]
    [InlineData(RaceSettings.Difficulty.HARD, 0.02f, true)]
    [InlineData(RaceSettings.Difficulty.HARD, -0.02f, false)]
    public void LeavesThePitAboveItsDifficultysChargeLevel(RaceSettings.Difficulty difficulty, float aboveThreshold, bool leaves)
    {
        using var rig = new TrackRig();
        var lane = rig.Track.GetPlayerInfo(Ownership.Theirs);
        lane.IsPitDown = true;
        lane.IsInPit = true;
        lane.VoltageLevel = AdcAt(AIController.AICharge_PitOpen[(int)difficulty] + aboveThreshold);
        // The command starts down like the reported lane; otherwise the leaving rows could pass
        // without any decision by the opponent.
        rig.Track.GetPlayerCommand(Ownership.Theirs).IsPitDown = true;
        var ai = Opponent(difficulty, 11);

        Run(rig, ai);

        Assert.Equal(leaves, !rig.Track.GetPlayerCommand(Ownership.Theirs).IsPitDown);
        ai.Release();
    }

    [Theory]
    [InlineData(RaceSettings.Difficulty.EASY, 0.02f, true)]
    [InlineData(RaceSettings.Difficulty.EASY, -0.02f, false)]
    [InlineData(RaceSettings.Difficulty.MEDIUM, 0.02f, true)]
    [InlineData(RaceSettings.Difficulty.MEDIUM, -0.02f, false)]
    [InlineData(RaceSettings.Difficulty.HARD, 0.02f, true)]
    [InlineData(RaceSettings.Difficulty.HARD, -0.02f, false)]
    public void ArmsTheLoopAboveItsDifficultysChargeLevel(RaceSettings.Difficulty difficulty, float aboveThreshold, bool arms)
    {
        using var rig = new TrackRig();
        // Sitting on the dock with the gate up: the estimate follows the reading and the car keeps its momentum.
        var lane = rig.Track.GetPlayerInfo(Ownership.Theirs);
        lane.IsInPit = true;
        lane.VoltageLevel = AdcAt(AIController.AICharge_CanTryLoop[(int)difficulty] + aboveThreshold);
        var ai = Opponent(difficulty, 3);
        // An attack on offer and an open window are given in each row, so only the charge decides
        // whether the loop is armed.
        ai.RaceController.AttackPickup = AttackType.Disrupt_Weak;
        ai.LoopAttackController.AttackAvailable = true;

        Run(rig, ai);

        Assert.Equal(arms, ai.LoopAttackController.IsLoopArmed);
        ai.Release();
    }

    /// <summary>
    /// Turns a charge level into the raw reading: level 0 gives ChargeLevelZeroADC, level 1 gives
    /// that plus ChargeLevelSpanADC.
    /// </summary>
    private static float AdcAt(float level) => AIController.ChargeLevelZeroADC + AIController.ChargeLevelSpanADC * level;
}
