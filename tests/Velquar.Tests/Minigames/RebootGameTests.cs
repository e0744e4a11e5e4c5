/*
 * Plays the reboot minigame headless through one table of cases: it presses charge, may clear,
 * steps the clock, and compares the reported results. Each case then adds a bare clear and an
 * abort, and must end with exactly one result.
 */
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.Minigames;

public sealed class RebootGameTests
{
    [Theory]
    [InlineData(13, true, 0, null)]
    [InlineData(14, true, 0, GameResult.Success)]
    [InlineData(14, false, 0, null)]
    [InlineData(0, false, 601, GameResult.Failure)]
    public void ChargesAndAClearWithEnoughChargeWinOnceAndTheClockLoses(int presses, bool clear, int frames, GameResult? expected)
    {
        using var host = new HeadlessHost(1f / 60f);
        var results = new List<GameResult>();
        var game = new GameObject("Reboot").AddComponent<RebootGameController>();
        game.StartGame(static (_, _) => { }, results.Add);
        for (int i = 0; i < presses; i++) game.ButtonEvt_ChargeUp();
        Assert.Equal(presses * RebootGameController.ChargeUpAmount, game.ChargeLevel, 4);
        if (clear) game.ButtonEvt_CLEAR();
        // At 1/60 s a frame, 601 frames run just past ten seconds, where the loss is due; the
        // other rows step no frames.
        host.StepFrames(frames);

        // A null expectation means that nothing has been reported yet.
        Assert.Equal(expected is null ? [] : new[] { expected.Value }, results);
        if (clear) Assert.Equal(0f, game.ChargeLevel);
        // A game still running is won by a bare clear; after the end a clear or an abort reports nothing more.
        game.CLEAR();
        game.AbortGame();
        Assert.Single(results);
    }
}
