/*
 * Checks when the pit model, its door animation and the battery show and hide. SetPit only records
 * a wish until a status packet reports the own car in the pit; the frames stepped afterwards carry
 * the sequence out. Scene must run before SetPit, because it hands the track the objects to
 * switch.
 */
using Engine;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Tracklink;

// Frames of 0.1 s; the own car is orange.
public class PitViewTests
{
    private static (GameObject Pit, Animator Animator) Scene(TrackRig rig)
    {
        var controller = new AnimatorController().AddBool("IsCarCharging");
        // The length of this clip sets the hiding delay: half of 2 s is 1 s, or ten frames.
        controller.BaseLayer.AddState("Close", new AnimationClip("Close", 2f));
        var pit = new GameObject("OrangeCarPit");
        // The track is given only the pit object, so it has to find the animator on this child.
        var animator = new GameObject("Door", pit.Transform).AddComponent<Animator>(a => a.Controller = controller);
        pit.SetActive(false);
        rig.Track.OrangeCarPit = pit;
        rig.Track.BlueCarPit = new GameObject("BlueCarPit");
        rig.Track.Battery = new GameObject("Battery");
        rig.Track.TurnOffPit();
        return (pit, animator);
    }

    private static byte[] OwnCarInPit => StatusPacket.Of(orange: 0x30);

    [Fact]
    public void ClosingShowsThePitOnceTheCarIsInAndOpeningHidesItAfterHalfTheFirstClip()
    {
        using var rig = new TrackRig(frameTime: 0.1f);
        var (pit, animator) = Scene(rig);

        rig.Track.SetPit(Ownership.Mine, true);
        rig.StepFrames(5);
        Assert.False(pit.ActiveSelf); // waits for the car

        rig.Feed(OwnCarInPit);
        rig.StepFrames(2);
        Assert.True(pit.ActiveSelf && rig.Track.Battery!.ActiveSelf && animator.GetBool("IsCarCharging"));

        rig.Track.SetPit(Ownership.Mine, false);
        // Eight frames are short of the ten-frame delay and the five after them pass it.
        rig.StepFrames(8);
        Assert.True(pit.ActiveSelf);
        Assert.False(animator.GetBool("IsCarCharging"));
        rig.StepFrames(5);
        Assert.False(pit.ActiveSelf || rig.Track.Battery!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheLatestWishWaitsForThePit()
    {
        using var rig = new TrackRig(frameTime: 0.1f);
        var (pit, animator) = Scene(rig);

        rig.Track.SetPit(Ownership.Mine, false);
        rig.Track.SetPit(Ownership.Mine, true);
        rig.Feed(OwnCarInPit);
        // Three seconds would be enough for a leftover closing wish to run and hide the pit again.
        rig.StepFrames(30);

        Assert.True(pit.ActiveSelf && animator.GetBool("IsCarCharging"));
    }

    [Fact]
    public void TheOtherCarsPitLowersItsGateAndShowsNothing()
    {
        using var rig = new TrackRig(frameTime: 0.1f);
        var (pit, _) = Scene(rig);

        rig.Track.SetPit(Ownership.Theirs, true);
        // Even with the own car in its pit, a wish for the other lane must not show the orange
        // model.
        rig.Feed(OwnCarInPit);
        rig.StepFrames(5);

        Assert.True(rig.Track.GetPlayerCommand(Ownership.Theirs).IsPitDown);
        Assert.False(pit.ActiveSelf || rig.Track.BlueCarPit!.ActiveSelf);
    }
}
