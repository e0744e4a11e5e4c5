/*
 * Drives the swipe recognizer in two ways: through scripted input over whole frames, where
 * distance and time both count, and by passing touches straight to ProcessTouch, where just the
 * phases matter. Both use the Recognizer helper, which writes raised events into a list as words.
 * The list therefore shows which swipes fired, how often and in what order.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Utils;

namespace Velquar.Tests.Util;

public class GestureRecognizerTests
{
    /// <summary>
    /// Builds a recognizer with left, up and down enabled and right optional, so a row can show
    /// that a disabled direction raises nothing.
    /// </summary>
    private static GestureRecognizer Recognizer(List<string> raised, bool catchRight = true)
    {
        var recognizer = new GameObject("gestures").AddComponent<GestureRecognizer>(g =>
        {
            g.CatchSwipeRight = catchRight;
            g.CatchSwipeLeft = true;
            g.CatchSwipeUp = true;
            g.CatchSwipeDown = true;
        });
        recognizer.Evt_SwipedRight += () => raised.Add("right");
        recognizer.Evt_SwipedLeft += () => raised.Add("left");
        recognizer.Evt_SwipedUp += () => raised.Add("up");
        recognizer.Evt_SwipedDown += () => raised.Add("down");
        return recognizer;
    }

    // Frames of 0.1 s: press, hold, move, release; the release comes (hold + 2) frames after the press.
    [Theory]
    [InlineData(60f, 0f, 0, true, "right")]
    [InlineData(-80f, 30f, 1, true, "left")]
    [InlineData(20f, 70f, 0, true, "up")]
    [InlineData(-10f, -70f, 2, true, "down")]
    [InlineData(50f, 0f, 0, true, "")]
    [InlineData(200f, 0f, 4, true, "")]
    [InlineData(60f, 0f, 0, false, "")]
    public void ScriptedTouchSwipesRaiseTheirDirection(float dx, float dy, int holdFrames, bool catchRight, string expected)
    {
        // The rows fix the limits. A move of 60 counts and one of exactly 50 does not; the longer
        // axis decides, so (-80, 30) is left; positive y is up. Holding 2 frames releases after
        // 0.4 s and still counts, while holding 4 makes it 0.6 s, too long even for a move of 200.
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var input = new ScriptedInput();
        Input.Source = input;
        var raised = new List<string>();
        Recognizer(raised, catchRight);
        // Gives the new recognizer a frame of its own before the touch begins.
        host.Step();

        var start = new Vector2(300f, 200f);
        input.MoveTo(start);
        input.Press();
        host.Step();
        host.StepFrames(holdFrames);
        // The move gets its own frame ahead of the release, so the touch is seen at its new place
        // while still down.
        input.MoveTo(start + new Vector2(dx, dy));
        host.Step();
        input.Release();
        host.Step();

        // Joining the words also catches a swipe raised twice: "right right" would not match.
        Assert.Equal(expected, string.Join(" ", raised));
    }

    [Fact]
    public void ACancelledTouchEndsTheSwipeButAnEndedOneLeavesItOpen()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var raised = new List<string>();
        var recognizer = Recognizer(raised);
        // No frame is stepped after this one, so game time stands still and the time limit plays
        // no part below.
        host.Step();
        Touch At(float x, TouchPhase phase) => new() { position = new Vector2(x, 0f), phase = phase };

        recognizer.ProcessTouch(At(0f, TouchPhase.Began));
        recognizer.ProcessTouch(At(60f, TouchPhase.Moved));
        Assert.True(recognizer.IsSwiping);
        // Ending the touch raises "right" and clears IsSwiping, but does not close the swipe.
        recognizer.ProcessTouch(At(60f, TouchPhase.Ended));
        Assert.False(recognizer.IsSwiping);
        // No new touch began, yet the same swipe is still open.
        recognizer.ProcessTouch(At(-70f, TouchPhase.Moved));
        Assert.True(recognizer.IsSwiping);
        recognizer.ProcessTouch(At(-70f, TouchPhase.Ended));
        Assert.Equal(new[] { "right", "left" }, raised);

        recognizer.ProcessTouch(At(0f, TouchPhase.Began));
        // Cancelling does close it: the later move to 100 is far enough but is ignored until
        // another touch begins, and the count stays at 2.
        recognizer.ProcessTouch(At(100f, TouchPhase.Canceled));
        recognizer.ProcessTouch(At(100f, TouchPhase.Moved));
        Assert.False(recognizer.IsSwiping);
        recognizer.ProcessTouch(At(100f, TouchPhase.Ended));
        Assert.Equal(2, raised.Count);

        recognizer.ProcessTouch(At(0f, TouchPhase.Began));
        recognizer.ProcessTouch(At(100f, TouchPhase.Moved));
        // AbortSwipe ends a running swipe without any touch event.
        recognizer.AbortSwipe();
        Assert.False(recognizer.IsSwiping);
    }
}
