/*
 * Checks what launching a held attack does: the message it sends, the emptied pickup and the
 * cooldown that must pass before the loop state returns. A second test checks that a refused
 * launch changes nothing. NetServiceFixture supplies the network service and steps the frames, and
 * the TrackRig is told not to bring a host of its own, so the fixture has to be created first.
 */
using Kovarin;
using Kovarin.Net;
using Velquar.Tests.Net;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// A phone on its own (no peer): a launch reaches this phone's handler through local dispatch.
public class LoopAttackLaunchTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    public void LaunchDispatchesTheHeldAttackAndStartsTheLoopCooldown(int cooldown)
    {
        int saved = Config.LoopCooldown;
        Config.LoopCooldown = cooldown;
        try
        {
            using var f = new NetServiceFixture(phoneId: 42);
            // Declared after the fixture and so disposed before it, while the fixture still
            // exists.
            using var rig = new TrackRig(ownHost: false);
            f.Step();
            var loop = new LoopAttackController(Ownership.Mine);
            var received = new List<AttackEventMessage>();
            var heldDuringDispatch = AttackType.None;
            f.Net.Register<AttackEventMessage>(m =>
            {
                received.Add(m);
                // Noted inside the handler because the pickup is already None again once
                // AttemptAttack returns.
                heldDuringDispatch = loop.AttackPickup;
            });

            loop.CollectAttack(AttackType.Elemental_Strong);
            loop.Execute();
            loop.AttemptAttack();

            var sent = Assert.Single(received);
            // The 42 is the phone id given to the fixture, and the colour comes from the race
            // settings, not from a fixed lane.
            Assert.Equal((AttackEventType.LaunchedAttack, AttackType.Elemental_Strong, RaceSettings.I.IsOwnerOrange(Ownership.Mine), 42),
                (sent.EventType, sent.AttackType, sent.IsOrangePlayer, sent.Id));
            Assert.Equal(AttackType.Elemental_Strong, heldDuringDispatch); // the dispatch runs inside the send
            Assert.Equal(AttackType.None, loop.AttackPickup);
            Assert.False(loop.CanAttack());
            Assert.Equal(cooldown, loop.LoopCooldown.SecondsRemaining);

            // The first loop stops two frames short of the cooldown and the next runs two past it.
            // The margin absorbs float rounding and the extra frame needed to fall below zero.
            int frames = (int)(cooldown / NetServiceFixture.FrameTime);
            for (int i = 0; i < frames - 2; i++)
            {
                f.Step();
                loop.Execute();
            }
            Assert.False(loop.IsLoopState);
            for (int i = 0; i < 4; i++)
            {
                f.Step();
                loop.Execute();
            }
            Assert.True(loop.IsLoopState);
            Assert.False(loop.LoopCooldown.IsCountingDown());
            Assert.DoesNotContain("Cannot attack", f.Lines(Engine.LogType.Error));
        }
        finally
        {
            Config.LoopCooldown = saved;
        }
    }

    [Fact]
    public void LaunchWithAPitGateDownIsRefusedAndSendsNothing()
    {
        using var f = new NetServiceFixture();
        using var rig = new TrackRig(ownHost: false);
        f.Step();
        var loop = new LoopAttackController(Ownership.Mine);
        int sent = 0;
        f.Net.Register<AttackEventMessage>(_ => sent++);
        loop.CollectAttack(AttackType.Disrupt_Weak);
        // The gate belongs to the other car, yet it blocks this phone's launch as well.
        rig.Track.GetPlayerInfo(Ownership.Theirs).IsPitDown = true;

        loop.AttemptAttack();
        Assert.Contains("Cannot attack", f.Lines(Engine.LogType.Error));
        Assert.Equal(0, sent);
        // A refusal keeps the attack and starts no cooldown, so the player loses nothing by
        // trying.
        Assert.Equal(AttackType.Disrupt_Weak, loop.AttackPickup);
        Assert.False(loop.LoopCooldown.IsCountingDown());
    }
}
