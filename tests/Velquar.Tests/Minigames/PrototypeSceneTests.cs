/*
 * Plays the prototype scenes through their own buttons and reads the outcome from scene names,
 * controllers and on-screen text. Host registers the scenes, loads one and steps a frame, and
 * Press then acts on a button found by name. Scene changes need further frames after a press, so
 * tests step two before looking. The bench holds two games, of which one is active at a time;
 * Stream and Single reach them through the DebugController's references.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.UI;
using Velquar.Testing;

namespace Velquar.Tests.Minigames;

/// <summary>The minigame selector and the scenes it opens, run headless on the fixed clock.</summary>
public sealed class PrototypeSceneTests
{
    private static HeadlessHost Host(string scene)
    {
        // The host comes first, then the registration, which LoadScene needs to find a scene by
        // its name.
        var host = new HeadlessHost(1f / 60f);
        GameScenes.RegisterAll();
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// Invokes the button's release event directly, without pointer input, so the visibility check
    /// is made here: a hidden button fails the test instead of being pressed.
    /// </summary>
    private static void Press(string button)
    {
        var found = GameObject.Find(button)?.GetComponent<KovarinButton>() ?? throw new InvalidOperationException("no button " + button);
        Assert.True(found.GameObject.ActiveInHierarchy, button + " is hidden");
        found.OnUp.Invoke();
    }

    private static string Scene => SceneManager.ActiveScene.Name;

    [Theory]
    [InlineData("Defense", "DefenseMinigamePrototype")]
    [InlineData("Circuits", "RepairMiniGame")]
    [InlineData("Repair", "RebuildMiniGame")]
    public void TheSelectorOpensAPrototypeAndItsBackButtonReturns(string button, string scene)
    {
        using var log = new LogCapture();
        using var host = Host(GameScenes.MinigameSelector);
        Press(button);
        host.StepFrames(2);
        Assert.Equal(scene, Scene);
        Press("Back");
        host.StepFrames(2);
        Assert.Equal(GameScenes.MinigameSelector, Scene);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EscapeInAPrototypeGoesBackToTheSelector()
    {
        using var host = Host(CircuitScene.Name);
        var keys = new ScriptedInput();
        // The scripted source replaces the input after the scene has loaded, and the key is held
        // for one whole frame so that the scene can see it go down.
        Input.Source = keys;
        keys.KeyDown(KeyCode.Escape);
        host.Step();
        keys.KeyUp(KeyCode.Escape);
        host.StepFrames(2);
        Assert.Equal(GameScenes.MinigameSelector, Scene);
    }

    private static DebugController Bench() => GameObject.Find("DefenseBench")!.GetComponentInChildren<DebugController>()!;

    /// <summary>
    /// Taken from the controller's reference and not by name, which also reaches the game while it
    /// is switched off.
    /// </summary>
    private static DefenseGamePrototypeController Stream() => Bench().StreamMissileGame!.GetComponent<DefenseGamePrototypeController>()!;

    private static DefenseGamePrototypeControllerAlt Single() => Bench().SingleMissileGame!.GetComponent<DefenseGamePrototypeControllerAlt>()!;

    private static string Result => GameObject.Find("ResultTxt")!.GetComponent<Text>()!.Content;

    [Fact]
    public void TheBenchStreamGamePlaysAtTheSlidersSpeedAndResetSendsAFreshStream()
    {
        using var host = Host(DefenseBenchScene.Name);
        var slider = GameObject.Find("VelocitySlider")!.GetComponent<BenchVelocitySlider>()!;
        var stream = Stream();
        Assert.True(stream.GameObject.ActiveSelf);
        Assert.False(Single().GameObject.ActiveSelf);
        // The game has already taken its speed from the slider, whose starting value the label
        // shows as 2000.
        Assert.Equal(slider.Value, stream.EnemyVelocity);
        Assert.Equal("Missile Velocity: 2000", GameObject.Find("VelocityTxt")!.GetComponent<Text>()!.Content);
        Assert.InRange(stream.EnemyCount, 3, 5);

        // The stream's first launch comes after the first-run wait; the game then ends one way or the other.
        Assert.True(host.RunUntil(() => stream.GameEnded, maxFrames: 60 * 10));
        // The result comes half a second after the game has ended, so the text is read only after
        // 0.6 s.
        host.RunFor(0.6f);
        Assert.Contains(Result, new[] { "Result: Win!", "Result: Loss" });

        Press("Reset");
        Assert.Equal("Result: ", Result);
        // A reset stream is longer, 10 to 19 enemies instead of 3 to 5, which shows that a new one
        // was drawn on the same controller.
        Assert.InRange(stream.EnemyCount, 10, 19);
        var holder = stream.EnemiesHolder!;
        Assert.True(host.RunUntil(() => holder.ChildCount > 0, maxFrames: 60 * 3), "the reset launched nothing");
    }

    [Fact]
    public void TheBenchSingleMissileComesOnResetAndTheShieldInItsLaneBlocksIt()
    {
        using var log = new LogCapture();
        using var host = Host(DefenseBenchScene.Name);
        var slider = GameObject.Find("VelocitySlider")!.GetComponent<BenchVelocitySlider>()!;
        // Set before the switch, so the first missile must already fly at 1500.
        slider.Value = 1500f;
        Press("ChangeMinigame");
        var single = Single();
        Assert.True(single.GameObject.ActiveSelf);
        // The other game's buttons have to be gone, or both sets would be on screen.
        Assert.Null(GameObject.Find("ButtonLeftStream"));
        var holder = single.EnemiesHolder!;
        var shield = single.GetComponentInChildren<DefenseGameShieldController>()!;

        // The first missile comes by itself, 1 to 4 s after the game shows; each reset sends one more.
        for (int round = 0; round < 2; round++)
        {
            // 300 frames are 5 s, one more than the longest wait of 4 s.
            Assert.True(host.RunUntil(() => holder.ChildCount > 0, maxFrames: 60 * 5), "no missile came");
            var missile = holder.GetChild(0).GameObject.GetComponent<PrototypeEnemy>()!;
            Assert.Equal(1500f, missile.GetCurrentVelocity());
            // Turns the missile's x into a lane number: -LaneOffset gives 0, 0 gives 1 and
            // +LaneOffset gives 2.
            int lane = (int)MathF.Round(missile.Transform.Position.x / DefenseGameCarController.LaneOffset) + 1;
            while (shield.laneIndex < lane) Press("ButtonRightSingle");
            while (shield.laneIndex > lane) Press("ButtonLeftSingle");
            // The missile leaves the holder when the shield blocks it, and the win must be on
            // screen in that same frame.
            Assert.True(host.RunUntil(() => holder.ChildCount == 0, maxFrames: 60 * 4));
            Assert.Equal("Result: Win!", Result);
            Press("Reset");
            Assert.Equal("Result: ", Result);
        }
        Assert.Contains(log.Messages(LogType.Log), m => m == "Entered collision with: Rocket");
    }

    [Fact]
    public void TheRadarSceneDefendsOnItsButtonShowsTheResultAndStartsAgain()
    {
        using var host = Host(RadarDefenseScene.Name);
        var game = GameObject.Find(RadarStage.Name)!.GetComponent<DefenseGameController>()!;
        // At the start no enemy is near the rings, so this press only makes them pulse and does
        // not save the car later.
        Press("Defend");
        Assert.True(game.IsPulsing);
        // Nobody defends again: the first enemy at the car loses the game.
        Assert.True(host.RunUntil(() => game.GameEnded, maxFrames: 60 * 6));
        Assert.Equal("Result: Failure", Result);
        Press("Again");
        host.StepFrames(2);
        var again = GameObject.Find(RadarStage.Name)!.GetComponent<DefenseGameController>()!;
        // Again builds a new game and does not reset the old one, so the controller must be looked
        // up anew.
        Assert.NotSame(game, again);
        Assert.False(again.GameEnded);
        Assert.Equal("Result: ", Result);
    }
}
