/*
 * Tests small prototype components, each alone in a bare world that the test builds. Time is
 * always under control: the function timer gets a SteppedClock, and the others run on a
 * HeadlessHost whose step length suits the check. Path builds a row of waypoints with a mover, and
 * Box places named colliders for the wiring test. The function timer keeps static state, so its
 * test puts the clock back and resets it even on failure.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Velquar.Testing;

namespace Velquar.Tests.Minigames;

/// <summary>The developer prototypes' logic: the function timer, the waypoint follower, the gaze tracker, the marble and the wiring.</summary>
public sealed class PrototypeTests
{
    [Fact]
    public void TheFunctionTimerAveragesItsRunsAndComplainsAboutUnknownNames()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var clock = new SteppedClock();
        // The clock is static and shared with other users of the timer, so it is kept here for the
        // finally block.
        var system = FunctionTimer.Clock;
        FunctionTimer.Clock = clock;
        try
        {
            FunctionTimer.RESET();
            // Neither call may throw for a name that was never started; each logs one error.
            FunctionTimer.STOP_FUNCTION_TIMER("Draw");
            FunctionTimer.DISPLAY_FUNCTION_TIMER_AVERAGE("Draw");
            Assert.Equal(
                ["FunctionTimer::StopFunctionTimer() -- Cannot stop timing [Draw], did you forget to start it?",
                 "FunctionTimer::DisplayFunctionTimeAvg() -- Unknown function Name! [Draw]"],
                log.Errors);

            FunctionTimer.START_FUNCTION_TIMER("Draw");
            clock.Advance(2);
            FunctionTimer.STOP_FUNCTION_TIMER("Draw");
            // Time between runs does not count: the stopwatch was reset and starts again with the next run.
            clock.Advance(40);
            FunctionTimer.START_FUNCTION_TIMER("Draw");
            clock.Advance(3);
            FunctionTimer.STOP_FUNCTION_TIMER("Draw");
            FunctionTimer.DISPLAY_FUNCTION_TIMER_AVERAGE("Draw");
            // The runs of 2 ms and 3 ms average 2.5 ms. Had the 40 ms between them counted, it
            // would be 22.5 ms.
            Assert.Equal("[5] Draw() - Average Time = 2.5ms Over 2 iterations.", log.Messages(LogType.Log).Last());

            FunctionTimer.RESET();
            FunctionTimer.DISPLAY_FUNCTION_TIMER_AVERAGE("Draw");
            // Two errors came before the runs and the third comes now, because RESET has forgotten
            // Draw.
            Assert.Equal(3, log.Errors.Count());
        }
        finally
        {
            FunctionTimer.Clock = system;
            FunctionTimer.RESET();
        }
    }

    /// <summary>
    /// The waypoints stand 2 units apart along x, at 0, 2, 4 and so on, with no wait or speed of
    /// their own set here.
    /// </summary>
    private static Mover Path(int points, bool circular, bool reverse)
    {
        var waypoints = Enumerable.Range(0, points).Select(i =>
        {
            var w = new GameObject("Waypoint" + i).AddComponent<Waypoint>();
            w.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            return w;
        }).ToArray();
        return new GameObject("Mover").AddComponent<Mover>(m =>
        {
            m.wayPoints = waypoints;
            m.isCircular = circular;
            m.inReverse = reverse;
        });
    }

    /// <summary>
    /// From index 0, a circular path wraps round in either direction. A path that is not circular
    /// turns at both ends, and its reverse flag makes no difference to the order.
    /// </summary>
    [Theory]
    [InlineData(false, true, "1 2 3 2 1 0 1 2")]
    [InlineData(false, false, "1 2 3 2 1 0 1 2")]
    [InlineData(true, false, "1 2 3 0 1 2 3 0")]
    [InlineData(true, true, "3 2 1 0 3 2 1 0")]
    public void TheMoverGoesRoundOrBackAndForth(bool circular, bool reverse, string visits)
    {
        using var host = new HeadlessHost();
        var mover = Path(4, circular, reverse);
        var seen = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            mover.NextWaypoint();
            seen.Add(mover.currentIndex);
            Assert.Same(mover.wayPoints[mover.currentIndex], mover.currentWaypoint);
        }
        Assert.Equal(visits, string.Join(' ', seen));
    }

    [Fact]
    public void TheMoverWalksItsPathPausingAndChangingSpeedWhereThePointsSay()
    {
        using var host = new HeadlessHost(1f / 60f);
        var mover = Path(3, circular: false, reverse: true);
        mover.wayPoints[1].waitSeconds = 1f;
        mover.wayPoints[1].speedOut = 6f;
        // Waypoint 0 is where it starts; it reaches waypoint 1 (2 units at 3 a second) in about 0.7 s.
        host.RunFor(0.8f);
        Assert.True(mover.isWaiting);
        // On arrival the mover has already picked its next target, 2, and taken the speed 6; the
        // old speed 3 is stored until the next waypoint.
        Assert.Equal((2, 6f, 3f), (mover.currentIndex, mover.speed, mover.speedStorage));
        var paused = mover.Transform.Position;
        host.RunFor(0.5f);
        Assert.Equal(paused, mover.Transform.Position);
        // Now at 1.9 s, past the end of the 1 s pause that began at about 0.7 s.
        host.RunFor(0.6f);
        Assert.False(mover.isWaiting);
        // On again at 6 a second, and back to 3 once it leaves waypoint 2, which has no speed of its own.
        host.RunFor(0.4f);
        // Waypoint 2 is 2 units on, about 0.33 s at speed 6. There the path turns back to 1, the
        // stored speed is restored and the store is emptied.
        Assert.Equal((1, 3f, 0f), (mover.currentIndex, mover.speed, mover.speedStorage));
    }

    [Fact]
    public void AMoverThatIsNotCircularWithOnePointStaysOnItInsteadOfRunningOffItsList()
    {
        using var host = new HeadlessHost();
        var mover = Path(1, circular: false, reverse: true);
        host.Step();
        // Called by hand as well as by the running mover, since with a single point both ends of
        // the path are index 0.
        mover.NextWaypoint();
        host.RunFor(0.5f);
        Assert.Equal(0, mover.currentIndex);
        Assert.Same(mover.wayPoints[0], mover.currentWaypoint);
    }

    [Fact]
    public void TheGazeTrackerReportsEverySecondWhetherTheTargetIsInView()
    {
        // Steps of 0.1 s without the cap on frame time let the seconds pass in few frames.
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 5f);
        var eye = new GameObject("Eye");
        eye.AddComponent<Camera>();
        var reports = new List<bool>();
        var gaze = eye.AddComponent<GazeTracker>(g =>
        {
            g.Target = target;
            g.CanSeeUpdated += reports.Add;
        });
        // The tracker's helper child exists as soon as the component is added, before any frame.
        Assert.NotNull(eye.Transform.Find(GazeTracker.TrackerName));

        host.Step();
        Assert.True(gaze.CanSee);
        Assert.Equal(Vector3.Zero, gaze.Offset);
        target.Position = new Vector3(0f, 0f, -5f);
        host.RunFor(0.5f);
        // The target is already behind the eye, but the answer stands until the next check, a
        // second after the first.
        Assert.True(gaze.CanSee);
        host.RunFor(0.6f);
        Assert.False(gaze.CanSee);
        // 63 degrees to the right: past the edge of the view.
        target.Position = new Vector3(10f, 0f, 5f);
        host.RunFor(1.2f);
        Assert.False(gaze.CanSee);
        // atan(10 / 5) is 63.43 degrees. DeltaAngle folds the angle into -180 to 180, so 296.57
        // would count as -63.43 too.
        Assert.Equal(-63.43f, Mathf.DeltaAngle(0f, gaze.Offset.y), 1);
        // One report for each check, even when the answer has not changed, as the second false
        // shows.
        Assert.Equal([true, false, false], reports);

        gaze.Enabled = false;
        // Three more seconds would bring about three more reports if a disabled tracker still
        // checked.
        host.RunFor(3f);
        Assert.Equal(3, reports.Count);
    }

    [Fact]
    public void TheMarbleRollsTowardsTheTilt()
    {
        using var host = new HeadlessHost(1f / 60f);
        var proxy = new GameObject("GyroProxy").Transform;
        proxy.LocalRotation = Quaternion.Euler(30f, 0f, 0f);
        var ball = new GameObject("Ball").Transform;
        var marble = new GameObject("Board").AddComponent<MarbleMinigame>(m =>
        {
            m.Ball = ball;
            m.GyroProxy = proxy;
        });
        var force = marble.CalculateForcesForBall();
        Assert.Equal(0f, force.x, 4);
        // The sine of the 30 degree tilt is 0.5, and a tilt about x pushes along z only.
        Assert.Equal(0.5f, force.z, 4);
        host.RunFor(1f);
        Assert.True(ball.LocalPosition.z > 0.1f, "the marble did not roll along the tilt");
        Assert.Equal(0f, ball.LocalPosition.x, 4);
        // Each frame keeps 99 % of the speed: after a second it is well below the undamped 0.5.
        Assert.InRange(marble.Velocity.z, 0.2f, 0.45f);
    }

    private static Transform Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(b => b.Size = size);
        return go.Transform;
    }

    [Fact]
    public void AWireStartsAtTheTerminalLookedAtFollowsTheViewAndStopsOnAnotherPart()
    {
        // One physics step a frame.
        using var host = new HeadlessHost(Time.FixedDeltaTime, capDelta: false);
        // The ground's top is at y = 0, and the terminals, 0.1 high and centred at 0.05, stand on
        // it.
        var ground = Box("Ground", new Vector3(0f, -0.01f, 0f), new Vector3(4f, 0.02f, 4f));
        var red = Box("RedTerminal", new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        Box("RedTerminal", new Vector3(1f, 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        Box("BlueTerminal", new Vector3(-1f, 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        var eye = new GameObject("ARCamera").AddComponent<Camera>(c => c.NearClipPlane = 0.01f);
        // Looks straight down from 2 units up, so the point looked at has the camera's own x and
        // z.
        void LookDownAt(float x, float z) => eye.Transform.SetPositionAndRotation(new Vector3(x, 2f, z), Quaternion.Euler(90f, 0f, 0f));
        var wiring = new GameObject("Circuit").AddComponent<CircuitGameController>(c =>
        {
            c.ARCamera = eye;
            c.Ground = ground;
        });

        // All terminals lie at z = 0, so this point is bare ground, where no wire may start.
        LookDownAt(0.5f, 0.5f);
        host.StepFrames(3);
        Assert.False(wiring.IsDrawing);
        Assert.False(wiring.line!.Enabled);

        LookDownAt(0f, 0f);
        host.StepFrames(3);
        Assert.True(wiring.IsDrawing);
        Assert.Same(red.GameObject, wiring.Anchor);
        Assert.True(wiring.line.Enabled);
        Assert.Equal(CircuitGameController.LineWidth, wiring.line.StartWidth);

        LookDownAt(0.5f, 0.5f);
        host.StepFrames(3);
        Assert.Equal(2, wiring.line.PositionCount);
        Assert.Equal(red.Position, wiring.line.GetPosition(0));
        var hit = wiring.line.GetPosition(1);
        // The wire's free end is where the view meets the ground; rounding to three places absorbs
        // small errors of the ray.
        Assert.Equal((0.5f, 0f, 0.5f), (MathF.Round(hit.x, 3), MathF.Round(hit.y, 3), MathF.Round(hit.z, 3)));

        // The twin has the anchor's name: the wire runs on to it.
        LookDownAt(1f, 0f);
        host.StepFrames(3);
        Assert.True(wiring.IsDrawing);
        Assert.Equal(1f, wiring.line.GetPosition(1).x, 3);

        LookDownAt(-1f, 0f);
        // Just one frame, because a second one would already start a new wire from the blue
        // terminal.
        host.StepFrames(1);
        Assert.False(wiring.IsDrawing);
        var end = wiring.line.GetPosition(1);
        Assert.Equal(-1f, end.x, 3);
        // The next step takes the blue terminal as a new anchor; the wire stays where it was until then.
        host.StepFrames(1);
        Assert.Equal("BlueTerminal", wiring.Anchor!.Name);
    }
}
