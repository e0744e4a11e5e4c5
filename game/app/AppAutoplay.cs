using Engine;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// Development: presses through the screens as a player would, so that a whole road runs without anyone at the
/// window. On each screen it waits a moment, then presses the screen's first choice once it is shown; an open
/// modal popup is answered first with its main button. It stops on the end screen. In a race it may also arm
/// the loop and launch the attacks it collects, and steer the defence games by a plan.
/// </summary>
public sealed class AppAutoplay : Behaviour
{
    /// <summary>Seconds on a screen, or with a popup open, before a press.</summary>
    public float DwellSeconds = 1.5f;

    public MobileApp? App;

    /// <summary>The button each screen's first choice presses, by screen.</summary>
    public Dictionary<MobileAppState, KovarinButton> Choices = new();

    /// <summary>Shown while the modal popup is up.</summary>
    public Engine.UI.CanvasGroup? PopupGroup;

    /// <summary>The main button of each modal popup.</summary>
    public List<KovarinButton> PopupButtons = new();

    /// <summary>The race's pit button: the car goes out when it waits in its pit with charge, and in when its battery runs low.</summary>
    public PitButton? RacePit;

    /// <summary>The race's loop-and-attack button, pressed whenever it is enabled; none leaves the loop and attacks alone.</summary>
    public LoopAttackButton? RaceLoopAttack;

    /// <summary>How each defence game is played, in turn; games past the end of the list are not steered.</summary>
    public List<DefencePlay> DefencePlan = new();

    /// <summary>With the attacks played: how far below full (ADC) the car leaves its pit.</summary>
    public const float LeavePitMarginADC = 10f;

    /// <summary>The lane buttons the defence games are steered with.</summary>
    public DefenseGameView? DefenseView;

    private MobileAppState _seen = MobileAppState.None;
    private float _waited;
    private DefenseGamePrototypeController? _defence;
    private int _defenceGames;

    protected override void Update()
    {
        if (!App.Alive() || App.IsInTransition || App.State == MobileAppState.Transition) return;
        if (App.State != _seen)
        {
            _seen = App.State;
            _waited = 0f;
        }
        _waited += Time.DeltaTime;
        if (App.State == MobileAppState.Race) SteerDefence();
        if (_waited < DwellSeconds) return;
        if (PopupGroup.Alive() && PopupGroup.Alpha > 0.5f)
        {
            foreach (var button in PopupButtons)
            {
                if (!button.Alive() || !button.GameObject.ActiveInHierarchy) continue;
                Press(button, "popup " + button.Transform.Parent?.GameObject.Name);
                return;
            }
            return;
        }
        if (App.State == MobileAppState.Race)
        {
            // The loop and the attack first: the attack is open only while both cars are out of their pits.
            if (RaceLoopAttack.Alive() && RaceLoopAttack.GameObject.ActiveInHierarchy && RaceLoopAttack.Visible && !RaceLoopAttack.Disabled)
            {
                Press(RaceLoopAttack, RaceLoopAttack.IsLoopState ? "Race (loop)" : "Race (attack " + RaceLoopAttack.AttackType + ")");
            }
            else if (RacePit.Alive() && RacePit.GameObject.ActiveInHierarchy && RacePit.Visible && !RacePit.Disabled && !RacePit.IsLocked
                && RacePit.IsPitState == RacePit.IsBatteryLow && (RacePit.IsPitState || ChargedToLeavePit()))
            {
                Press(RacePit, RacePit.IsPitState ? "Race (to the pit)" : "Race (out of the pit)");
            }
            return;
        }
        if (Choices.TryGetValue(App.State, out var choice) && choice.Alive() && choice.GameObject.ActiveInHierarchy && choice.Visible && !choice.Disabled)
        {
            Press(choice, App.State.ToString());
        }
    }

    /// <summary>
    /// Whether the car may leave its pit: at once, unless the attacks are played; then only once nearly full, since
    /// a car that leaves low is back in its pit before it has the charge to loop.
    /// </summary>
    private bool ChargedToLeavePit() =>
        !RaceLoopAttack.Alive() || TrackService.I is not { } track
        || track.GetChargeEstimatedADC(Ownership.Mine) >= TrackService.UpperADC - LeavePitMarginADC;

    /// <summary>Each frame of a defence game on the plan: a lane button towards the lane the plan wants, at most one press a frame.</summary>
    private void SteerDefence()
    {
        if (MinigameService.I?._currentGame is not DefenseGamePrototypeController game || game.GameEnded) return;
        if (!ReferenceEquals(game, _defence))
        {
            _defence = game;
            _defenceGames++;
            Debug.Log("Autoplay: defence game " + _defenceGames + " against " + game._attackType
                + (_defenceGames <= DefencePlan.Count ? ", to " + DefencePlan[_defenceGames - 1].ToString().ToLowerInvariant() : ", not steered"));
        }
        if (_defenceGames > DefencePlan.Count || !DefenseView.Alive() || game.EnemiesHolder is null) return;
        var car = RaceSettings.I.IsOwnerOrange(Ownership.Mine) ? game.OrangeCar : game.BlueCar;
        if (!car.Alive() || car.lanePositions.Length != 3) return;
        int lane = ChooseLane(DefencePlan[_defenceGames - 1], car, game.EnemiesHolder);
        if (lane < car.laneIndex && DefenseView.LeftButton.Alive()) Press(DefenseView.LeftButton, "defence");
        else if (lane > car.laneIndex && DefenseView.RightButton.Alive()) Press(DefenseView.RightButton, "defence");
    }

    /// <summary>
    /// The lane to drive to: for <see cref="DefencePlay.Hit"/> the lane of the nearest enemy still to reach the car,
    /// for <see cref="DefencePlay.Dodge"/> the lane whose nearest such enemy is farthest off (the car's own lane on a tie).
    /// </summary>
    internal static int ChooseLane(DefencePlay play, LaneMover car, Transform enemies)
    {
        // An enemy a car length behind the car can no longer touch it.
        const float Passed = 150f;
        Vector3 at = car.Transform.Position;
        var nearest = new[] { float.MaxValue, float.MaxValue, float.MaxValue };
        for (int i = 0; i < enemies.ChildCount; i++)
        {
            Vector3 p = enemies.GetChild(i).Position;
            float gap = p.z - at.z;
            if (gap < -Passed) continue;
            int lane = 0;
            for (int l = 1; l < 3; l++)
            {
                if (MathF.Abs(p.x - car.lanePositions[l].x) < MathF.Abs(p.x - car.lanePositions[lane].x)) lane = l;
            }
            nearest[lane] = MathF.Min(nearest[lane], gap);
        }
        int best = car.laneIndex;
        // Nearer lanes first, so that a tie keeps the shorter move.
        foreach (int l in new[] { 0, 1, 2 }.OrderBy(l => Math.Abs(l - car.laneIndex)))
        {
            bool better = play == DefencePlay.Hit ? nearest[l] < nearest[best] : nearest[l] > nearest[best];
            if (better) best = l;
        }
        return best;
    }

    private void Press(KovarinButton button, string where)
    {
        _waited = 0f;
        Debug.Log("Autoplay: pressed " + button.GameObject.Name + " on " + where);
        button.OnUp.Invoke();
    }
}
