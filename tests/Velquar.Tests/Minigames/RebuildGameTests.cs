/*
 * Plays the rebuild minigame from start to result on a headless host at sixty frames a second,
 * steering mostly by where the camera looks. Start creates the game and routes its timer ticks and
 * results into lists, Rebuild holds the aim at one place after another, and Records uploads the
 * analytics and reads back what the endpoint captured. The race settings and the finish event are
 * static, so the constructor and Dispose reset and unhook them around each test. The tests set the
 * player's colour, where it matters, before Start.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Velquar.Testing;
using Velquar.Tests.Analytics;

namespace Velquar.Tests.Minigames;

/// <summary>
/// The rebuild game on its own, on the fixed frame clock: the camera the player turns, the game's template at the
/// origin, the analytics service recording into a capturing endpoint.
/// </summary>
public sealed class RebuildGameTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Eye = new(0f, 0.45f, -0.6f);

    private readonly CapturingHandler _endpoint = new();
    private readonly AnalyticsFixture _f;
    private readonly LogCapture _log = new();
    private readonly List<GameResult> _results = [];
    private readonly List<float> _finishes = [];
    private readonly List<(float Left, float Ratio)> _timer = [];
    private readonly Camera _camera;

    public RebuildGameTests()
    {
        // The fixture comes first because it owns the host whose frames drive the objects created
        // below.
        _f = new AnalyticsFixture(_endpoint, frameTime: Frame);
        RaceSettings.Reset();
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        _camera = new GameObject("ARCamera").AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.01f; });
        Look(new Vector3(0f, 0f, 0f));
        RaceStatsController.OnMinigameFinish += _finishes.Add;
    }

    public void Dispose()
    {
        // A method group makes a new delegate here, but delegates compare by target and method, so
        // this removes the handler the constructor added. Left on the static event, it would go on
        // collecting finishes from later tests.
        RaceStatsController.OnMinigameFinish -= _finishes.Add;
        RaceSettings.Reset();
        _log.Dispose();
        _f.Dispose();
        _endpoint.Dispose();
    }

    /// <summary>
    /// Only the direction changes; the eye stays put. Looking at the origin, it is 0.75 units away,
    /// the root of 0.45² + 0.6².
    /// </summary>
    private void Look(Vector3 at) => _camera.Transform.SetPositionAndRotation(Eye, Quaternion.LookRotation(at - Eye, Vector3.Up));

    private RebuildGameController Start()
    {
        var game = RebuildStage.Template(_camera).Instantiate().GetComponent<RebuildGameController>()!;
        game.StartGame((left, ratio) => _timer.Add((left, ratio)), _results.Add);
        return game;
    }

    private void Run(float seconds) => _f.Host.RunFor(seconds);

    /// <summary>
    /// Uploads first, so that events still queued reach the endpoint, then keeps only the minigame
    /// records in the order they were sent. A record without an Event is passed over.
    /// </summary>
    private List<JsonObject> Records()
    {
        _f.Upload();
        return RecordBodies.GameRecords(_endpoint.Bodies).Where(r => r["Event"]?.GetValue<string>() == "MinigameComplete").ToList();
    }

    private static string? Column(JsonObject record, string key) => record[key]?.GetValue<string>();

    /// <summary>Holds the camera on the ground beside each free place until its wheel attaches.</summary>
    private void Rebuild(RebuildGameController game, int places)
    {
        foreach (var place in RebuildPlayer.OwnPlaces(game).Take(places))
        {
            Look(RebuildPlayer.Beside(game, place));
            // The limit of 180 frames is three seconds for each place. The loop stops at the first
            // child, so a place that is already filled costs no frame.
            for (int i = 0; i < 180 && place.Transform.ChildCount == 0; i++) _f.Host.Step();
            Assert.True(place.Transform.ChildCount == 1, $"the wheel did not attach at {place.Name}: {game.SelectedObject?.Name} at {game.SelectedObject?.Transform.Position}, aim {game.Drone!.LookAtPos}, timer {game.AttachTimer}, playing {game.Playing}");
        }
    }

    [Theory]
    [InlineData(PlayerColor.Orange)]
    [InlineData(PlayerColor.Blue)]
    public void FourWheelsAtTheFourPlacesWinAndNoFifthAppears(PlayerColor colour)
    {
        RaceSettings.I.HostColor = colour;
        bool orange = colour == PlayerColor.Orange;
        var game = Start();
        Run(0.5f);
        // Half a second in, no wheel exists yet and each timer tick still shows the full ten
        // seconds at ratio 1.
        Assert.Empty(game.parts);
        Assert.All(_timer, t => Assert.Equal((10f, 1f), t));
        Assert.True((orange ? game.CarOrange : game.CarBlue)!.ActiveSelf);
        Assert.False((orange ? game.CarBlue : game.CarOrange)!.ActiveSelf);
        Assert.NotNull((orange ? game.CarOrange : game.CarBlue)!.GetComponent<MinigameView>());
        // This brings the game to 1.1 s, by which time the first wheel has appeared.
        Run(0.6f);
        Assert.Single(game.parts);

        Rebuild(game, 4);

        Assert.Equal(4, game.parts.Count);
        Assert.Null(game.SelectedObject);
        // Only the holograms of the player's own colour go out as wheels are fitted; those of the
        // other car stay as they were.
        Assert.All(orange ? game.HoloWheelsOrange : game.HoloWheelsBlue, h => Assert.False(h.ActiveSelf));
        Assert.All(orange ? game.HoloWheelsBlue : game.HoloWheelsOrange, h => Assert.True(h.ActiveSelf));
        // The finish event comes with the last wheel and carries the time left, while the result
        // is held back for the outro.
        float left = Assert.Single(_finishes);
        Assert.InRange(left, 1f, 9f);
        Assert.Empty(_results);
        Run(0.45f);
        Assert.Empty(_results);
        // Nothing was reported at 0.45 s after the win, and the result is there at 0.55 s, so the
        // outro lasts about half a second.
        Run(0.1f);
        Assert.Equal([GameResult.Success], _results);
        Assert.Empty(game.parts);
        var record = Assert.Single(Records());
        Assert.Equal(("rebuild", "success"), (Column(record, "Type"), Column(record, "Result")));
        Assert.Equal((1, 1, 0), (_f.Service.repair_kovarined_count, _f.Service.repair_successful_count, _f.Service.repair_failed_count));
    }

    [Fact]
    public void WithoutAWheelInPlaceTheClockLosesAndTheCountdownStoodAtTenForTheFirstSecond()
    {
        var game = Start();
        // Aiming away from the car keeps the wheels off the places, so only the clock can end the
        // game.
        Look(RebuildPlayer.AwayFromTheCar(game));
        Run(1f);
        // Rounded to whole seconds, each tick of the first second must read 10, so none may fall
        // below about 9.5.
        Assert.All(_timer, t => Assert.Equal("10", t.Left.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));
        // At 10.9 s the game is still open and at 11.1 s it is over: the ten-second clock follows
        // a first second that does not count.
        Run(9.9f);
        Assert.Empty(_finishes);
        Run(0.2f);
        Assert.Equal([0f], _finishes);
        Assert.False(game.Playing);
        Assert.False(game.IsPlaying);
        // The loss has an outro as well, so the result is read only after another half second.
        Run(0.5f);
        Assert.Equal([GameResult.Failure], _results);
        Assert.Equal((0f, 0f), _timer[^1]);
        var record = Assert.Single(Records());
        Assert.Equal(("rebuild", "fail"), (Column(record, "Type"), Column(record, "Result")));
        Assert.Equal((1, 0, 1), (_f.Service.repair_kovarined_count, _f.Service.repair_successful_count, _f.Service.repair_failed_count));
    }

    [Fact]
    public void AnAbortReportsAtOnceClearsTheWheelsAndSendsTheAbortedRecordThenTheGamesRecord()
    {
        var game = Start();
        Run(1.1f);
        Look(RebuildPlayer.Beside(game, RebuildPlayer.OwnPlaces(game)[0]));
        Run(0.3f);
        var wheel = game.SelectedObject!;
        game.AbortGame();
        // No frame has run since the abort, so the result must be reported inside the call itself.
        Assert.Equal([GameResult.Aborted], _results);
        // The wheel is checked a frame later, since the abort need not have destroyed it by the
        // time it returns.
        _f.Host.Step();
        Assert.False(wheel.Alive());
        Assert.Single(_finishes);
        var records = Records();
        Assert.Equal(2, records.Count);
        Assert.Equal("aborted", Column(records[0], "Result"));
        Assert.Equal("rebuild", Column(records[1], "Type"));
        // Two records are sent, but the game counts as one in the repair statistics.
        Assert.Equal(1, _f.Service.repair_kovarined_count);
    }

    [Fact]
    public void AnAbortDuringTheOutroReportsTheAbortButCountsTheTimeLeftOnceNotTwiceAsTheDoubleCountWould()
    {
        var game = Start();
        Run(1.1f);
        Rebuild(game, 4);
        // With 0.2 s gone of an outro of about half a second, the win is recorded but not yet
        // reported to the caller.
        Run(0.2f);
        game.AbortGame();
        // A full second would let the pending success through if the abort had not cancelled it.
        Run(1f);
        Assert.Equal([GameResult.Aborted], _results);
        Assert.Single(_finishes);
        Assert.Equal(1, _f.Service.repair_kovarined_count);
        // The success was recorded at the fourth wheel and the abort adds its own record after it,
        // yet the finish and the repair count each stay at one.
        Assert.Equal(["success", "aborted"], Records().Select(r => Column(r, "Result")));
    }

    [Fact]
    public void AWheelAttachesAfterThreeQuartersOfASecondAtAFreePlaceAndNeverAtAnOccupiedOne()
    {
        var game = Start();
        var places = RebuildPlayer.OwnPlaces(game);
        // An empty child is enough to make the place count as occupied.
        new GameObject("Spare", places[1].Transform);
        Run(1.1f);

        Look(RebuildPlayer.Beside(game, places[1]));
        Run(0.5f);
        var wheel = game.SelectedObject!;
        // Contact is checked first, so that the missing attachment below is down to the occupied
        // place and not to a wheel that never got there.
        Assert.True(wheel.GetComponent<Part>()!.Colliding, "the wheel does not touch the place");
        // Two seconds is well past the three quarters of a second a free place needs.
        Run(2f);
        Assert.Same(wheel, game.SelectedObject);
        Assert.Equal(1, places[1].Transform.ChildCount);
        Assert.False(game.ProgressGroup!.ActiveSelf);
        Assert.Equal(0f, game.ProgressBar!.LocalScale.x);
        // Time held at an occupied place counts too, until the wheel lets go of it.
        Look(RebuildPlayer.AwayFromTheCar(game));
        Run(0.3f);
        Assert.Equal(0f, game.AttachTimer);

        Look(RebuildPlayer.Beside(game, places[0]));
        // Waits for first contact, so that the hold is measured from there and not from the turn
        // of the camera, which the wheel follows with a delay.
        Assert.True(StepUntil(() => game.AttachTimer > 0f, 1f), "the wheel never reached the free place");
        // After 0.5 s the hold is short of 0.75 s: the bar shows progress but the place is still
        // empty. The 0.4 s that follow bring it to 0.9 s and the wheel attaches.
        Run(0.5f);
        Assert.Equal(0, places[0].Transform.ChildCount);
        Assert.True(game.ProgressGroup.ActiveSelf);
        Assert.InRange(game.ProgressBar.LocalScale.x, 0.4f, 1f);
        Run(0.4f);
        Assert.Same(places[0].Transform, wheel.Transform.Parent);
        Assert.Equal(RebuildGameController.AttachedLocalPosition, wheel.Transform.LocalPosition);
        Assert.Equal(Vector3.One, wheel.Transform.LocalScale);
        Assert.False(game.HoloWheelsOrange[0].ActiveSelf);
        Assert.True(game.HoloWheelsOrange[1].ActiveSelf);
        // Fitting a wheel selects a new one at once, so there are now two parts, one fitted and
        // one in play.
        Assert.NotSame(wheel, game.SelectedObject);
        Assert.Equal(2, game.parts.Count);
    }

    [Fact]
    public void TheNextWheelNeedsItsOwnHoldEvenWhenItTouchesAFreePlaceRightAfterTheLastFittedUnlikeTheStaleAttachFlag()
    {
        var game = Start();
        var places = RebuildPlayer.OwnPlaces(game);
        Run(1.1f);
        Rebuild(game, 1);

        // The next wheel is at the second place before the physics step after the fit.
        var wheel = game.SelectedObject!;
        var point = RebuildPlayer.Beside(game, places[1]);
        Look(point);
        // The wheel, the aim and the spring that smooths the aim are all put on the same point
        // with no speed, so nothing pulls the wheel off the place while the hold is timed.
        wheel.Transform.Position = point;
        game.Drone!.LookAtSpring.Position = point;
        game.Drone.LookAtSpring.Velocity = Vector3.Zero;
        Run(0.3f);
        Assert.True(wheel.GetComponent<Part>()!.Colliding, "the wheel does not touch the place");
        Assert.Equal(0, places[1].Transform.ChildCount);
        // After 0.3 s the timer reads about 0.3, which shows that it began again from zero and
        // kept nothing of the previous wheel's hold.
        Assert.InRange(game.AttachTimer, 0.2f, 0.35f);
        Run(0.6f);
        Assert.Same(places[1].Transform, wheel.Transform.Parent);
    }

    /// <summary>
    /// Tests the condition before each step and once more at the end, so a condition that already
    /// holds costs no frame. One second allows about sixty steps.
    /// </summary>
    private bool StepUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Frame && !condition(); i++) _f.Host.Step();
        return condition();
    }

    [Theory]
    [InlineData(false, "LOOK AT RebuildGame to continue!")]
    [InlineData(true, "LOOK AT RepairGame to continue!")]
    public void TheCarLeavingTheViewDuringTheGameAsksThePlayerToLookBack(bool aim, string line)
    {
        var minigames = new GameObject("MinigameService").AddComponent<MinigameService>();
        MinigameController game = aim ? RepairStage.AimTemplate(_camera).Instantiate().GetComponent<AimRepairGameController>()! : Start();
        if (aim) game.StartGame(static (_, _) => { }, _results.Add);
        // The service is told directly which game is current, since the test starts the game
        // without it.
        minigames._currentGame = game;
        Run(0.2f);
        Assert.DoesNotContain(_log.Errors, e => e.StartsWith("LOOK AT", StringComparison.Ordinal));
        _camera.Transform.Rotation = Quaternion.LookRotation(Vector3.Back, Vector3.Up);
        Run(0.1f);
        // The list must match exactly, so the request and its toast appear once and are not
        // repeated on each frame out of view.
        Assert.Equal([line, "ShowingToast"], _log.Errors.Where(e => e != "GAME ENED"));
        // Outside a minigame nobody is asked.
        minigames._currentGame = null;
        // The car is brought back into view first, so that the next turn is a fresh departure;
        // with no current game the count of requests stays at one.
        Look(Vector3.Zero);
        Run(0.1f);
        _camera.Transform.Rotation = Quaternion.LookRotation(Vector3.Back, Vector3.Up);
        Run(0.1f);
        Assert.Single(_log.Errors, e => e.StartsWith("LOOK AT", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBenchBackButtonLogsAndAsksForTheSelector()
    {
        var game = Start();
        game.OnPressBack();
        Assert.Contains("pressed", _log.Messages(LogType.Log));
        // The selector is another scene's; without it registered the button says so instead of failing.
        if (!SceneManager.Exists(RebuildGameController.BackSceneName)) Assert.Contains("There is no scene MinigameSelector to go back to.", _log.Errors);
    }
}
