/*
 * Checks that StoplightView holds a callback from StartCountdown until its animation clip reports
 * the end. Spawn builds an animator whose signal leads from Idle to a three-second Countdown clip,
 * and the events on that clip call the view's AnimEvt_ methods by name. The tests run the headless
 * host through the clip and count the callbacks.
 */
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.Race;

public class RaceViewsStoplightTests
{
    private const float Frame = 0.1f;
    private const float CountdownLength = 3f;

    private static StoplightView Spawn(bool withAnimator)
    {
        var go = new GameObject("Stoplight");
        if (withAnimator)
        {
            var c = new AnimatorController().AddSignal(StoplightView.DoCountdownSignal);
            var idle = c.BaseLayer.AddState("Idle");
            var countdown = c.BaseLayer.AddState("Countdown", new AnimationClip("Countdown", CountdownLength)
                .AddEvent(0.5f, "AnimEvt_PlayTimerSound")
                .AddEvent(CountdownLength, "AnimEvt_CountdownFinished"));
            idle.AddTransition(countdown).WhenSignal(StoplightView.DoCountdownSignal);
            countdown.AddTransition(idle).AfterExitTime(1f);
            go.AddComponent<Animator>(a => a.Controller = c);
        }
        return go.AddComponent<StoplightView>();
    }

    [Fact]
    public void TheCallbackRunsOnceWhenTheClipEnds()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var view = Spawn(withAnimator: true);
        host.Step();
        int calls = 0;
        float startedAt = Time.TimeSinceStart;
        float finishedAt = -1f;
        view.StartCountdown(() => { calls++; finishedAt = Time.TimeSinceStart; });

        host.RunFor(CountdownLength - 0.3f);
        Assert.Equal(0, calls);
        host.RunFor(2f);
        Assert.Equal(1, calls);
        // The upper bound allows two frames, 0.2 s, on top of the clip for the state change and
        // the event to land on frame steps, plus a little for rounding.
        Assert.InRange(finishedAt - startedAt, CountdownLength, CountdownLength + 2 * Frame + 0.001f);
    }

    [Fact]
    public void ARestartReplacesThePendingCallbackAndASecondFinishCallsNothing()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var view = Spawn(withAnimator: true);
        host.Step();
        int first = 0, second = 0;
        view.StartCountdown(() => first++);
        // No frame passes between the two calls, so the first callback is dropped while still
        // pending.
        view.StartCountdown(() => second++);
        host.RunFor(CountdownLength + 1f);
        Assert.Equal((0, 1), (first, second));

        // Calls the event handler directly, as the clip event would, when no callback is left to
        // run.
        view.AnimEvt_CountdownFinished();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void WithoutAnAnimatorTheCountdownNeverCallsBack()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var view = Spawn(withAnimator: false);
        host.Step();
        bool called = false;
        view.StartCountdown(() => called = true);
        // Twice the clip length passes, so a callback that was merely late would show.
        host.RunFor(CountdownLength * 2f);
        Assert.False(called);
    }
}
