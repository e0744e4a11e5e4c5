/*
 * Creates and releases the two player controllers of a race and connects their loop events.
 * StartRace calls CreatePlayerControllers, which releases the previous pair before building the
 * next. Entering a loop sends a message to the network; leaving it tries to collect the attack on
 * offer. For a LAN opponent neither event is connected here.
 */
using Kovarin.Utils;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public partial class RaceController
{
    public LocalPlayerController? MyPlayerController { get; private set; }

    /// <summary>The computer opponent in single player, the LAN opponent otherwise.</summary>
    public PlayerController? OpponentPlayerController { get; private set; }

    /// <summary>The controller whose car runs in the orange lane.</summary>
    public PlayerController? GetOrangePlayerController() => ControllerOfLane(true);

    /// <summary>The controller whose car runs in the blue lane.</summary>
    public PlayerController? GetBluePlayerController() => ControllerOfLane(false);

    /// <summary>Forgets both player controllers without releasing them.</summary>
    public void ResetPlayerControllers()
    {
        MyPlayerController = null;
        OpponentPlayerController = null;
    }

    /// <summary>
    /// With this phone on orange, asking for blue compares true == false and gives the opponent;
    /// with this phone on blue, false == false gives its own controller.
    /// </summary>
    private PlayerController? ControllerOfLane(bool isOrange) =>
        RaceSettings.I.IsOwnerOrange(Ownership.Mine) == isOrange ? MyPlayerController : OpponentPlayerController;

    private void CreatePlayerControllers(bool isSinglePlayer)
    {
        // The old controllers must let go of the buttons before the new ones are bound to the same
        // views.
        ReleasePlayerControllers();
        var mine = new LocalPlayerController(this, Animator ?? throw new InvalidOperationException("The race has no animator."));
        if (_loopAttackButton is not null) mine.LoopAttackController.BindView(_loopAttackButton, mine);
        if (_pitButton is not null) mine.PitController.BindView(_pitButton, mine);
        mine.LoopAttackController.Evt_OnExitLoop += () => CheckForAttackPickup(Ownership.Mine);
        mine.LoopAttackController.Evt_OnEnterLoop += () => SendLoopMessage(Ownership.Mine);
        MyPlayerController = mine;
        if (isSinglePlayer)
        {
            var ai = new AIController(this, RaceSettings.I.AIDifficulty);
            ai.LoopAttackController.Evt_OnExitLoop += () => CheckForAttackPickup(Ownership.Theirs);
            ai.LoopAttackController.Evt_OnEnterLoop += () => SendLoopMessage(Ownership.Theirs);
            OpponentPlayerController = ai;
        }
        else
        {
            // The peer reports its own car's loop.
            OpponentPlayerController = new NetworkPlayerController(this);
        }
    }

    private void ReleasePlayerControllers()
    {
        // Checking this one is enough: the opponent is only ever set after it, and both are
        // cleared together.
        if (MyPlayerController is not { } mine) return;
        mine.LoopAttackController.UnbindView(mine);
        mine.PitController.UnbindView(mine);
        mine.Release();
        OpponentPlayerController?.Release();
        ResetPlayerControllers();
    }

    private void CheckForAttackPickup(Ownership ownership)
    {
        if (AttackPickup == AttackType.None) return;
        AttackType attack = AttackPickup;
        // More than 10 laps behind, this phone's car gets a fresh weighted roll instead of the
        // offer: 4 laps against 15 is 11 and qualifies, 4 against 14 is 10 and does not.
        // AttackPickup itself is cleared later, by the CollectedAttack message.
        if (ownership == Ownership.Mine && GetLapDifference() > 10) attack = GetWeightedAttackPickUp();
        DateTime now = GameClock.Now();
        if (ownership == Ownership.Mine) MyPlayerController?.ValidateAttackPickupRequest(now, attack, Ownership.Mine);
        else if (RaceSettings.I.IsSinglePlayer) OpponentPlayerController?.ValidateAttackPickupRequest(now, attack, Ownership.Theirs);
    }

    private static void SendLoopMessage(Ownership ownership)
    {
        if (NetService.I is not { } net) return;
        // Sent as a lane colour because "mine" and "theirs" swap between the two phones;
        // AttackMsgRouter turns it back into an ownership on the receiving side.
        net.Send(new AttackEventMessage(AttackEventType.EnteredLoop, AttackType.None, RaceSettings.I.IsOwnerOrange(ownership), net.Identity.Id), true);
    }
}
