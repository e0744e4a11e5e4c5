/*
 * Plays one seeded race from start to end screen, with a nested Player that acts before each
 * frame. Player looks at the current minigame and picks one action: steer a defence game, hand the
 * first rebuild game to the rig, or tap the attack button when no game is open. Its input goes
 * through a ScriptedInput installed as Input.Source, so Attach must run before the first Act. The
 * test then reads the rig's trace for both sides' attacks and compares the end screen's rows with
 * the race statistics.
 */
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// A seeded race against the computer played through the player's own input: the mouse taps the loop-and-attack
/// button, the arrow keys steer the defence games, the phone turns to fit the wheels of the rebuild game.
/// </summary>
public sealed class AttackBothWaysRaceTests
{
    private const int Laps = 40;

    private sealed class Player(RaceRig rig)
    {
        private readonly ScriptedInput _input = new();
        private DefenseGamePrototypeController? _defence;
        private DefencePlay _play;
        /// <summary>
        /// The arrow key pressed by the last Act, to be released by the next one; null when no key
        /// is down.
        /// </summary>
        private KeyCode? _held;
        private bool _pointerDown;
        /// <summary>
        /// Counts Act calls that found no minigame and nothing to release. Only a tap resets it, so
        /// a minigame pauses the count without clearing it.
        /// </summary>
        private int _idleFrames;

        /// <summary>
        /// Counts the defence games played to dodge, raised when the game is first seen and not
        /// when the block succeeds.
        /// </summary>
        public int Dodged { get; private set; }

        public int Taps { get; private set; }

        public RebuildGameController? Rebuilt { get; private set; }

        public bool RebuildWon { get; private set; }

        public void Attach() => Input.Source = _input;

        /// <summary>One frame of play, before the frame runs.</summary>
        public void Act()
        {
            // A press is released on the next call, which does nothing else, so it spans one
            // frame. Crossing from lane 0 to lane 2 thus takes press, release, press, with the
            // lane chosen afresh before each press.
            if (_held is { } key)
            {
                _input.KeyUp(key);
                _held = null;
                return;
            }
            if (_pointerDown)
            {
                _input.Release();
                _pointerDown = false;
                return;
            }
            var current = MinigameService.I?._currentGame;
            if (current is DefenseGamePrototypeController game)
            {
                Defend(game);
                return;
            }
            // Only the first rebuild game is played. A later one matches neither branch, and since
            // current is not null, no tap is made either.
            if (current is RebuildGameController rebuild && Rebuilt is null)
            {
                Rebuilt = rebuild;
                RebuildWon = rig.Rebuild(rebuild);
                return;
            }
            // The 21st idle call is the first to try a tap. If the button is not usable then, the
            // count stays above 20 and each later idle call tries again.
            if (current is null && ++_idleFrames > 20) TapLoopAttack();
        }

        private void Defend(DefenseGamePrototypeController game)
        {
            if (game.GameEnded) return;
            // The play is chosen once for each game, on the first call that sees its controller,
            // and kept until another controller appears. Choosing again each frame would flip the
            // plan, because Dodged has already been raised by then.
            if (!ReferenceEquals(game, _defence))
            {
                _defence = game;
                // One blocked attack first; then the first disrupt attack is let through, and the repair played.
                _play = Dodged > 0 && Rebuilt is null && game._attackType >= AttackType.Disrupt_Weak ? DefencePlay.Hit : DefencePlay.Dodge;
                if (_play == DefencePlay.Dodge) Dodged++;
            }
            var car = RaceSettings.I.IsOrange ? game.OrangeCar : game.BlueCar;
            // The car, the enemies or the three lanes may not be set up yet in the game's first
            // frames; the next call tries again.
            if (car is null || game.EnemiesHolder is null || car.lanePositions.Length != 3) return;
            int lane = AppAutoplay.ChooseLane(_play, car, game.EnemiesHolder);
            if (lane == car.laneIndex) return;
            // One press moves towards the wanted lane, lower indexes lying to the left.
            _held = lane < car.laneIndex ? KeyCode.LeftArrow : KeyCode.RightArrow;
            _input.KeyDown(_held.Value);
        }

        private void TapLoopAttack()
        {
            var button = GameObject.Find(RaceControls.LoopAttackButtonName)?.GetComponent<LoopAttackButton>();
            if (button is null || !button.GameObject.ActiveInHierarchy || !button.Visible || button.Disabled) return;
            // The centre of the button's world rectangle serves directly as the pointer position,
            // so the tap goes through the same hit test as a real one.
            var centre = ((RectTransform)button.Transform).WorldRect.Center;
            _input.MoveTo(centre);
            _input.Press();
            _pointerDown = true;
            _idleFrames = 0;
            Taps++;
        }
    }

    [Fact]
    public void ThePlayerBlocksAnAttackLosesOneRebuildsTheCarAndTheEndScreenCountsThePenaltyAndTheBlock()
    {
        using var rig = new RaceRig(seed: 3, Laps, RaceSettings.Difficulty.EASY);
        var player = new Player(rig);
        player.Attach();
        Assert.True(rig.StepUntil(() => rig.Race.IsRacing, 60f), "the race did not start");
        // The budget is 600 s of game time turned into frames, so a race that never finishes fails
        // the test instead of hanging it. Act comes before Step so that the frame sees the input.
        for (int frames = (int)(600f / RaceRig.FrameTime); frames > 0 && rig.Finish is null; frames--)
        {
            player.Act();
            rig.Step();
        }
        Assert.True(rig.Finish is not null, "the race did not finish:\n" + string.Join("\n", rig.Trace.Where(t => t.Contains("attack", StringComparison.Ordinal))));
        rig.RunFor(3f);

        string mine = RaceSettings.I.IsOrange ? "orange" : "blue", theirs = RaceSettings.I.IsOrange ? "blue" : "orange";
        // Each attack line ends with a colour, which the checks below use to tell the player's
        // events from the opponent's.
        var attacks = rig.Trace.Where(t => t.Contains(": attack ", StringComparison.Ordinal)).ToList();
        string Story() => string.Join("\n", attacks);
        Assert.Contains(attacks, t => t.Contains("attack LaunchedAttack", StringComparison.Ordinal) && t.EndsWith(" " + mine, StringComparison.Ordinal));
        Assert.Contains(attacks, t => t.Contains("attack LaunchedAttack", StringComparison.Ordinal) && t.EndsWith(" " + theirs, StringComparison.Ordinal));
        Assert.True(attacks.Any(t => t.Contains("attack DefendedAttack", StringComparison.Ordinal) && t.EndsWith(" " + mine, StringComparison.Ordinal)), "no blocked attack:\n" + Story());
        Assert.True(player.Rebuilt is not null, "no attack was let through to a rebuild:\n" + Story());
        Assert.True(player.RebuildWon, "the wheels were not all fitted");
        Assert.True(attacks.Any(t => t.Contains("attack SufferedAttack Disrupt", StringComparison.Ordinal) && t.EndsWith(" " + mine, StringComparison.Ordinal)), Story());
        Assert.True(attacks.Any(t => t.Contains("attack RecoveredFromAttack Disrupt", StringComparison.Ordinal) && t.EndsWith(" " + mine, StringComparison.Ordinal)), Story());

        var rows = PopupService.I!.RaceEndController!.resultsTr!;
        // Finds a row by its localized title, so it works in whichever language is active. Single
        // throws unless exactly one row matches, which also catches a missing or doubled
        // statistic.
        string Row(string key) => Enumerable.Range(0, rows.ChildCount).Select(rows.GetChild)
            .Where(r => r.Find("Title")?.GetComponent<Text>()?.Content == LocalizationService.I!.Get(key))
            .Select(r => r.Find("Value")!.GetComponent<Text>()!.Content).Single();
        var stats = rig.Race.RaceStatsController!;
        // The lower bounds come first so that the row comparisons below cannot pass on a race
        // without a block or a penalty.
        Assert.InRange(stats._defenseGameSuccesses, 1, int.MaxValue);
        Assert.InRange(stats._timeSpentInPenalties, 1f, float.MaxValue);
        Assert.InRange(stats._penaltyTimeSaved, 0.5f, float.MaxValue);
        Assert.Equal(RaceStatsController.ConvertTime(stats._timeSpentInPenalties), Row("race-end-stat-time-penalty"));
        Assert.Equal(RaceStatsController.ConvertTime(stats._penaltyTimeSaved), Row("race-end-stat-saved-time"));
        Assert.Equal(stats._defenseGameSuccesses.ToString(System.Globalization.CultureInfo.InvariantCulture), Row("race-end-stat-defense-successes"));
    }
}
