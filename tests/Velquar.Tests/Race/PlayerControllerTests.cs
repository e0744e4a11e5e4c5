/*
 * Checks how the local and the networked player controller react to attack messages: locking and
 * unlocking the pit, and announcing a collected attack. Messages are passed straight to
 * Evt_ReceivedAttackMessage, and the results are read from the pit controller, the lane's gate
 * command and a recording toast. Each test ends by releasing its controller while the track rig is
 * still alive.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// Frames of 0.25 s on a fake track; messages are handed to the controllers as the race would dispatch them.
public class PlayerControllerTests
{
    private sealed class RecordingToast : PopupView
    {
        public List<PopupData> Shown { get; } = new();

        public override void UpdateContent(PopupData contentData) => Shown.Add(contentData);
    }

    private static RaceController NewRace() => new GameObject("Race").AddComponent<RaceController>();

    /// <summary>
    /// Both kinds share the base type, so one theory can run the same messages through either; only
    /// the local one takes an animator.
    /// </summary>
    private static PlayerController Controller(bool local, RaceController race) =>
        local ? new LocalPlayerController(race, new FakeRaceAnimator()) : new NetworkPlayerController(race);

    /// <summary>
    /// Derives the colour from the controller's own lane, so the message concerns this controller's
    /// car whichever lane it has.
    /// </summary>
    private static AttackEventMessage Own(PlayerController controller, AttackEventType type, AttackType attack) =>
        new(type, attack, RaceSettings.I.IsOwnerOrange(controller.Ownership), 1);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SufferedAttackLocksThePitDownAndRecoveredFromAttackUnlocksIt(bool local)
    {
        using var rig = new TrackRig();
        var controller = Controller(local, NewRace());
        var lane = rig.Track.GetPlayerInfo(controller.Ownership);

        controller.Evt_ReceivedAttackMessage(Own(controller, AttackEventType.SufferedAttack, AttackType.Disrupt_Weak), false);
        Assert.True(controller.PitController._isPitLocked);
        Assert.True(rig.Track.GetPlayerCommand(controller.Ownership).IsPitDown);

        // The hit car has reached its pit; recovery releases the hold.
        lane.IsPitDown = true;
        lane.IsInPit = true;
        controller.PitController.Execute();
        controller.Evt_ReceivedAttackMessage(Own(controller, AttackEventType.RecoveredFromAttack, AttackType.Disrupt_Weak), false);

        Assert.False(controller.PitController._isPitLocked);
        // Only this phone's player is launched from the pit at once.
        Assert.Equal(!local, rig.Track.GetPlayerCommand(controller.Ownership).IsPitDown);
        controller.Release();
    }

    [Fact]
    public void AHitFromTheOtherSideDoesNotLockThisCarsPit()
    {
        using var rig = new TrackRig();
        var controller = Controller(true, NewRace());
        // The message is the one that locks the pit in the test above; only the last argument
        // differs, true here instead of false.
        controller.Evt_ReceivedAttackMessage(Own(controller, AttackEventType.SufferedAttack, AttackType.Disrupt_Weak), true);
        Assert.False(controller.PitController._isPitLocked);
        controller.Release();
    }

    [Theory]
    [InlineData(AttackType.Trap_LapLoss, "")]
    [InlineData(AttackType.Elemental_Weak, "Rocket")]
    public void TheCollectedAttackToastNamesTheAttackAndTheTrapHasNoName(AttackType attack, string text)
    {
        using var rig = new TrackRig();
        new GameObject("PopupService").AddComponent<PopupService>();
        var toast = new GameObject("Toast").AddComponent<RecordingToast>(t => t.PopupType = PopupType.CenteredToast);
        rig.Step();
        var controller = Controller(true, NewRace());

        controller.Evt_ReceivedAttackMessage(Own(controller, AttackEventType.CollectedAttack, attack), false);

        // Assert.Single fails on a second toast as well as on a missing one, and hands back the
        // one shown for the comparison.
        Assert.Equal(new PopupData(text, PopupContentType.CollectedAttack, false), Assert.Single(toast.Shown));
        // The trap is stored as the pickup like the other attack, even though its toast carries no
        // name.
        Assert.Equal(attack, controller.LoopAttackController.AttackPickup);
        controller.Release();
    }
}
