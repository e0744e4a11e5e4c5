/*
 * Checks ProgressView's lap counters, lead changes and finish report against a fake animator and
 * recorded billboards. Spawn sets the host colour, builds the view and subscribes the shared
 * _finishes list to its finish event. Each test then feeds lap counts in and reads the texts, the
 * recorded clips or that list. The host role and race settings are static, so they are set back
 * around each test.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;

namespace Velquar.Tests.Race;

public sealed class RaceViewsProgressTests : IDisposable
{
    private readonly RecordingBillboards _billboards = new();
    private readonly List<bool> _finishes = [];

    public RaceViewsProgressTests()
    {
        HostRole.IsHost = static () => true;
    }

    public void Dispose()
    {
        HostRole.IsHost = static () => true;
        RaceSettings.UpdateSettings(new RaceSettings());
    }

    private (ProgressView View, FakeRaceAnimator Animator, Text Mine, Text Theirs, Text Max) Spawn(bool mineIsOrange, bool wasFirst)
    {
        // The host's own car runs in the host colour's lane.
        RaceSettings.UpdateSettings(new RaceSettings { HostColor = mineIsOrange ? PlayerColor.Orange : PlayerColor.Blue });
        // The "x" makes it visible that the view itself writes the "0" texts at the start.
        var mine = new GameObject("Mine").AddComponent<Text>(t => t.Content = "x");
        var theirs = new GameObject("Theirs").AddComponent<Text>(t => t.Content = "x");
        var max = new GameObject("Max").AddComponent<Text>();
        var animator = new FakeRaceAnimator { IsFirstPlace = wasFirst };
        var view = new GameObject("Progress").AddComponent<ProgressView>(v =>
        {
            v.MyLapCounters = [mine];
            v.TheirLapCounters = [theirs];
            v.MaxLapCount = max;
            v.Animator = animator;
            v.Billboards = _billboards;
        });
        view.Evt_RaceFinished += _finishes.Add;
        return (view, animator, mine, theirs, max);
    }

    /// <summary>
    /// The clip names the colour of the new leader, not of the local car: with a blue local car at
    /// 5 laps against 6, orange leads and OrangeTookLead plays. At 5 to 5 the earlier leader stays
    /// and no clip plays, and a car that already led plays none at 6 to 5.
    /// </summary>
    [Theory]
    [InlineData(true, true, 5, 5, true, null)]
    [InlineData(true, true, 5, 6, false, "BlueTookLead")]
    [InlineData(true, false, 5, 6, false, "OrangeTookLead")]
    [InlineData(false, true, 6, 5, true, "OrangeTookLead")]
    [InlineData(false, false, 6, 5, true, "BlueTookLead")]
    [InlineData(false, true, 5, 5, false, null)]
    [InlineData(true, true, 6, 5, true, null)]
    public void LeadChangesPlayTheLeadersClipOnceAndATieKeepsTheLeader(
        bool wasFirst, bool mineIsOrange, int my, int their, bool first, string? clip)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var (view, animator, mine, theirs, _) = Spawn(mineIsOrange, wasFirst);

        view.UpdateLapCount(my, their);

        Assert.Equal(first, animator.IsFirstPlace);
        Assert.Equal(clip is null ? [] : [clip], _billboards.Calls);
        Assert.Equal((my.ToString(), their.ToString()), (mine.Content, theirs.Content));
        Assert.Empty(_finishes);
    }

    [Theory]
    [InlineData(10, 3, true)]
    [InlineData(3, 10, false)]
    public void EitherCarAtTheTargetFinishesTheRaceOnce(int my, int their, bool won)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var (view, _, _, _, max) = Spawn(mineIsOrange: true, wasFirst: false);
        // No target has been set yet, so even 1000 laps finish nothing.
        view.UpdateLapCount(1000, 999);
        Assert.Empty(_finishes);

        view.SetMaxLaps(10);
        Assert.Equal("10", max.Content);
        view.UpdateLapCount(my - 1, their - 1);
        Assert.Empty(_finishes);
        view.UpdateLapCount(my, their);
        // One lap more, 11 to 4 in the first case, still leaves a single report.
        view.UpdateLapCount(my + 1, their + 1);
        Assert.Equal([won], _finishes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATieAtTheTargetReportsWhetherThisCarWasFirst(bool wasFirst)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var (view, _, _, _, _) = Spawn(mineIsOrange: false, wasFirst);
        view.SetMaxLaps(10);
        // Both cars reach 10 in one update, so the counts cannot decide it and the result follows
        // IsFirstPlace as it stood before.
        view.UpdateLapCount(10, 10);
        Assert.Equal([wasFirst], _finishes);
    }

    [Fact]
    public void ReenablingZeroesTheCountersAndLetsTheNextRaceFinish()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var (view, _, mine, theirs, _) = Spawn(mineIsOrange: true, wasFirst: true);
        Assert.Equal(("0", "0"), (mine.Content, theirs.Content));
        view.SetMaxLaps(3);
        view.UpdateLapCount(3, 1);

        view.Enabled = false;
        // Enabling again also rearms the finish report, so the second race adds its own true to
        // the list.
        view.Enabled = true;
        Assert.Equal(("0", "0"), (mine.Content, theirs.Content));
        view.UpdateLapCount(3, 2);
        Assert.Equal([true, true], _finishes);
    }
}
