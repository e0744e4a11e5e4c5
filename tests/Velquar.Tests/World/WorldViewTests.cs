/*
 * Checks how the world view answers tracking changes, and how its streaks and the wireframe
 * animator behave over time. The tests share no state: each builds its own WorldRig, whose clock
 * moves in steps of 1/20 s. Waits are therefore chosen a little short of and a little past the
 * expected moment, and the order of the RunFor calls matters because the times add up.
 */
using Engine;
using Kovarin;
using Kovarin.UI;

namespace Velquar.Tests.World;

public sealed class WorldViewTests
{
    [Fact]
    public void TheWorldShowsOnlyWhileTrackedAndAllowedAndItsIntroAndFencesComeOnce()
    {
        using var rig = new WorldRig();
        Assert.All(rig.Renderers, r => Assert.False(r.Enabled));
        Assert.All(rig.Colliders, c => Assert.False(c.Enabled));
        Assert.False(rig.Canvas.Enabled);

        // Tracked, but the app does not allow the world yet: nothing shows and no intro is scheduled.
        rig.View.OnTrackingUpdate(true);
        // Longer than the two seconds the intro waits further down, so an intro scheduled too
        // early would have shown itself by now.
        rig.RunFor(3f);
        Assert.False(rig.View.IsVisible);
        Assert.False(rig.Intro.GetBool(WorldView.IntroSignal));

        rig.View.IsVisibleWhenTracking = true;
        rig.RunFor(0.1f);
        Assert.All(rig.Renderers, r => Assert.True(r.Enabled));
        Assert.All(rig.Colliders, c => Assert.True(c.Enabled));
        Assert.True(rig.Canvas.Enabled);
        // With the 0.1 s above this makes 1.9 s of showing, just short of the delay. The next 0.2
        // s cross it.
        rig.RunFor(1.8f);
        Assert.False(rig.Intro.GetBool(WorldView.IntroSignal));
        rig.RunFor(0.2f);
        Assert.True(rig.Intro.GetBool(WorldView.IntroSignal));
        Assert.Equal(0f, rig.Fences.FenceMat!.GetColor(Kovarin.FenceController.ColorName).a);
        // The fence is still fully transparent when the intro starts, and 2.1 s later it must be
        // opaque.
        rig.RunFor(2.1f);
        Assert.Equal(1f, rig.Fences.FenceMat.GetColor(Kovarin.FenceController.ColorName).a);

        // Lost and found again, twice: one switch per change, and no second intro.
        rig.Intro.ResetSignal(WorldView.IntroSignal);
        // Counts from here, so the switches made while the world first appeared do not matter. Two
        // rounds of one loss and one return give the four expected below; the repeated loss report
        // must add none.
        int switches = rig.Renderers[0].Switches;
        for (int i = 0; i < 2; i++)
        {
            rig.View.OnTrackingUpdate(false);
            rig.View.OnTrackingUpdate(false);
            rig.RunFor(0.5f);
            rig.View.OnTrackingUpdate(true);
            rig.RunFor(0.5f);
        }
        // Outlasts the intro's delay, so a second intro would have set the signal again.
        rig.RunFor(5f);
        Assert.Equal(switches + 4, rig.Renderers[0].Switches);
        Assert.False(rig.Intro.GetBool(WorldView.IntroSignal));
    }

    [Fact]
    public void LosingTrackingDuringARaceLeavesAToastUntilItComesBack()
    {
        using var rig = new WorldRig(racing: true);
        var toast = rig.Popups.View(PopupType.BottomToast);

        rig.View.OnTrackingUpdate(false);
        // The toast must not time out by itself while tracking stays lost.
        rig.RunFor(10f);
        Assert.True(toast.IsVisible);

        rig.View.OnTrackingUpdate(true);
        Assert.False(toast.IsVisible);

        rig.View.OnTrackingUpdate(false);
        rig.Popups.Race.IsRacing = false;
        // The same report again, now with the race over: it must be evaluated afresh and take the
        // toast down, although tracking itself has not changed.
        rig.View.OnTrackingUpdate(false);
        Assert.False(toast.IsVisible);
    }

    [Fact]
    public void AStoppedEndOfRaceBurstFinishesWithoutASecondOne()
    {
        using var rig = new WorldRig();

        rig.View.PlayInitializationTrail(Color.Red, keepPlaying: true);
        Assert.Single(rig.Streaks);
        // The first streak comes with the call and the second at about 0.5 s, so 0.45 s and 0.55 s
        // bracket it. By 1 s all four of the burst are out.
        rig.RunFor(0.45f);
        Assert.Single(rig.Streaks);
        rig.RunFor(0.1f);
        Assert.Equal(2, rig.Streaks.Count);
        rig.RunFor(0.45f);
        Assert.Equal(4, rig.Streaks.Count);

        rig.View.StopTrails();
        rig.RunFor(10f);
        Assert.Equal(4, rig.Streaks.Count);
        // The streaks already flying finish their runs and are destroyed; stopping only prevents
        // new ones.
        Assert.Equal(0, rig.LiveStreaks);
    }

    [Fact]
    public void AnEndOfRaceBurstRepeatsUntilALoopTrailEndsIt()
    {
        using var rig = new WorldRig();
        rig.View.PlayInitializationTrail(Color.Red, keepPlaying: true);

        // The next burst begins between 3.3 s and 3.5 s, seen as a fifth streak after the first
        // four.
        rig.RunFor(3.3f);
        Assert.Equal(4, rig.Streaks.Count);
        rig.RunFor(0.2f);
        Assert.Equal(5, rig.Streaks.Count);

        rig.View.PlayLoopTrail(isOrangePlayer: false);
        Assert.Equal(rig.View.Blue, rig.Streaks[^1].GetComponent<TrailView>()!.CurrentColor);
        // The loop burst's four, and the end of the burst under way; no further end-of-race burst.
        rig.RunFor(10f);
        // Five streaks so far, four from the loop burst and the three still due from the burst
        // under way make twelve.
        Assert.Equal(12, rig.Streaks.Count);
    }

    [Fact]
    public void AStreakRunsItsPathInLengthOverSpeedThenLingersASecond()
    {
        using var rig = new WorldRig();
        rig.View.PlayLoopTrail(isOrangePlayer: true);
        GameObject first = rig.Streaks[0];
        // Kept now because the streak's object is destroyed before its colour is checked at the
        // end.
        var trail = first.GetComponent<TrailView>()!;

        rig.RunFor(1f);
        // The path is 3 m at 1.5 m/s, so the run takes 2 s and half of it is done here. The factor
        // 0.99 reflects that the run ends at 99% of the path, at x = 2.97.
        Assert.Equal(1.5f * 0.99f, first.Transform.Position.x, 0.1f);
        rig.RunFor(1.05f);
        Assert.Equal(3f * 0.99f, first.Transform.Position.x, 0.02f);
        Assert.True(first.Alive());
        // 2.95 s in all, just before the end of 2 s of running plus 1 s of lingering. The next 0.2
        // s pass it.
        rig.RunFor(0.9f);
        Assert.True(first.Alive());
        rig.RunFor(0.2f);
        Assert.False(first.Alive());
        Assert.Equal(rig.View.Orange.r, trail.CurrentColor.r);
    }

    [Fact]
    public void TheWireframeGetsTheRevealRangesOfItsSegment()
    {
        using var rig = new WorldRig();
        var material = Velquar.Tests.Media.TestMaterials.Make("Wireframe");
        var animator = new GameObject("Wireframe").AddComponent<TrackWireframeAnimator>(w => w.MaterialToAnimate = material);
        rig.RunFor(0.05f);

        // The segment is left unset here, and the pairs of equal numbers are ranges without width.
        Assert.Equal(new Vector4(0f, 0f, 0.5f, 0.5f), animator.MaterialToAnimate!.GetVector(TrackWireframeAnimator.Ranges0Name));
        Assert.Equal(new Vector4(0.5f, 0.5f, 1f, 1f), animator.MaterialToAnimate.GetVector(TrackWireframeAnimator.Ranges1Name));
        // The animator works on a different material object from the one it was given, which is
        // why the ranges are read through its property.
        Assert.NotSame(material, animator.MaterialToAnimate);
    }
}
