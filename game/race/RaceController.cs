using Engine;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The race on this phone: the countdown, lap counts from the track's events, the attack offers and windows, the
/// routing of attack messages to both player controllers, red flags, track errors, pause and resume, and the end.
/// Both phones of a LAN race run one each on the same track events, so each counts laps and decides the end itself.
/// </summary>
public partial class RaceController : Behaviour
{
    private const string IsActiveParameter = "IsActive";
    private const string EnabledParameter = "Enabled";
    private const string NumRedFlagStateParameter = "NumRedFlagState";

    /// <summary>Indicator of the attack offered on the track.</summary>
    public Animator? AttackPickupAnimator;

    /// <summary>The attack button.</summary>
    public Animator? AttackButtonAnimator;

    /// <summary>The start and resume countdown.</summary>
    public StoplightView? Stoplight;

    /// <summary>Lap counters and finish detection.</summary>
    public ProgressView? ProgressView;

    /// <summary>The world over the camera image: loop and win trails, team colours.</summary>
    public WorldView? WorldView;

    /// <summary>The scenery colours.</summary>
    public ColorController? ColorController;

    /// <summary>The stadium billboards; the player controllers' loop controllers play on them too.</summary>
    public IBillboardVideo? Billboards;

    public LoopAttackButton? _loopAttackButton;
    public PitButton? _pitButton;
    public KovarinButton? _pauseButton;
    public PauseView? _pauseView;
    public Animator? _myRedFlagAnimator;
    public Animator? _theirRedFlagAnimator;

    /// <summary>The race runs: not before the countdown's end, not while paused, not after the end.</summary>
    public bool IsRacing { get; internal set; }

    /// <summary>The screen controller's paused flag.</summary>
    public bool IsPaused => Animator?.IsRacePaused ?? false;

    /// <summary>Presentation booleans; the screen controller sets it.</summary>
    public IRaceAnimator? Animator { get; set; }

    /// <summary>The race's statistics, which the player controllers feed.</summary>
    public RaceStatsController? RaceStatsController { get; set; }

    /// <summary>The attack the race offers on the track; <see cref="AttackType.None"/> when none.</summary>
    public AttackType AttackPickup { get; set; }

    /// <summary>Raised once per race by <see cref="EndRace"/>, with whether this phone's player won.</summary>
    public event Action<bool> Evt_OnRaceComplete = static _ => { };
}
