/*
 * Checks what the end screen shows after a race: colours, texts, buttons, statistics, fireworks,
 * the winning car, the switching panel and the video brightness. Each test builds a
 * RaceStatsEndScreenRig, sets role or host colour if it needs to, calls Initialize with this
 * phone's result, and advances the rig's clock to reach delayed effects. ResetEndGame must undo
 * what is visible and cancel what is still pending. Delays are checked from both sides, with one
 * look before the due time and one after it.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Race;

public sealed class RaceStatsEndScreenTests
{
    /// <summary>
    /// The winner is orange when the local car is orange and won, or is blue and lost. With host
    /// colour blue and a loss, the opponent's orange car wins and colours the screen, while the
    /// "you" label keeps the local blue.
    /// </summary>
    [Theory]
    [InlineData(PlayerColor.Orange, true, true)]
    [InlineData(PlayerColor.Orange, false, false)]
    [InlineData(PlayerColor.Blue, true, false)]
    [InlineData(PlayerColor.Blue, false, true)]
    public void The_rows_the_container_and_the_world_take_the_winners_colour_and_the_you_label_the_local_cars(
        PlayerColor hostColor, bool isWinner, bool winnerIsOrange)
    {
        using var rig = new RaceStatsEndScreenRig();
        RaceSettings.I.HostColor = hostColor;
        bool localIsOrange = hostColor == PlayerColor.Orange;

        rig.End.Initialize(isWinner);

        RaceEndController end = rig.End;
        Assert.Equal(isWinner ? "race-end-winner" : "race-end-loser", end.TxtWinLose!.Content);
        // The rig counted 12 laps for the local car and 9 for the opponent. The result passed in
        // decides the places, not the larger count, so after a loss the winner's label reads 9.
        Assert.Equal((isWinner ? "12" : "9", isWinner ? "9" : "12"), (end.TxtLapsWinner!.Content, end.TxtLapsLoser!.Content));
        Assert.Equal(Lane(winnerIsOrange), end.ImgContainerWinner!.Color);
        Assert.Equal(Lane(!winnerIsOrange), end.ImgContainerLoser!.Color);
        Assert.Same(winnerIsOrange ? rig.Orange : rig.Blue, end.ImgCarWinner!.Sprite);
        Assert.Same(winnerIsOrange ? rig.Blue : rig.Orange, end.ImgCarLoser!.Sprite);
        Assert.Equal(Lane(winnerIsOrange), end.ImgWinLoseContainer!.Color);
        Text you = isWinner ? end.TxtYouWinner! : end.TxtYouLoser!;
        Text other = isWinner ? end.TxtYouLoser! : end.TxtYouWinner!;
        Assert.True(you.GameObject.ActiveSelf);
        Assert.False(other.GameObject.ActiveSelf);
        // The label uses a lighter tint of the lane colour than the containers, so Lane doesn't
        // serve here.
        Assert.Equal(localIsOrange ? new Color32(255, 192, 93, 255) : new Color32(158, 231, 255, 255), (Color32)you.Color);
        Assert.Equal([winnerIsOrange ? "WinnerOrangeIntro looping" : "WinnerBlueIntro looping"], rig.Calls);
        // Index 0 holds the orange player's colour and index 1 the blue player's.
        Assert.Equal(rig.Colors._Playercolors[winnerIsOrange ? 0 : 1], rig.Colors.outputColor);
    }

    /// <summary>
    /// The role is set after the rig is built but before Initialize, which is when the buttons are
    /// chosen. The race result has no influence on them.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_host_gets_home_and_play_again_and_the_guest_only_home(bool isHost, bool isWinner)
    {
        using var rig = new RaceStatsEndScreenRig();
        HostRole.IsHost = () => isHost;

        rig.End.Initialize(isWinner);

        Assert.Equal(isHost, rig.End.ButtonHostHome!.ActiveSelf);
        Assert.Equal(isHost, rig.End.ButtonHostPlayAgain!.ActiveSelf);
        Assert.Equal(!isHost, rig.End.ButtonGuestHome!.ActiveSelf);
        Assert.False(rig.End.PopupBackgroundPanel!.ActiveSelf);
    }

    /// <summary>
    /// Traced by hand: 75 s of racing give 1:15, and over three laps an average of 0:25. A minigame
    /// finished with 4 s left saves 0:04 and costs the other 6 of its 10 s. There was no charging,
    /// and the three spare rows stay blank.
    /// </summary>
    [Fact]
    public void The_statistics_of_a_known_race_fill_the_first_seven_rows_shortly_after_the_screen_opens()
    {
        using var rig = new RaceStatsEndScreenRig();
        RaceStatsController stats = rig.Stats;
        stats.TrackRaceTime(true);
        rig.Host.RunFor(75f);
        stats.TrackRaceTime(false);
        for (int lap = 0; lap < 3; lap++) stats.AddLapTime(25000f);
        stats.CalculateAverageLapTimes();
        RaceStatsController.RaiseMinigameFinish(4f);
        stats.AttackCollected();
        stats.AttackCollected();
        stats.IncrementDefenseSuccesses();

        rig.End.Initialize(true);
        // Initialize leaves the values empty; they are filled during the next frame, so reading
        // them without a step would find nothing.
        Assert.All(rig.Rows, row => Assert.Equal("", row.Value));
        rig.Host.Step();

        Assert.Equal(
        [
            ("race-end-stat-total-time", "1:15"),
            ("race-end-stat-time-charging", "0:00"),
            ("race-end-stat-saved-time", "0:04"),
            ("race-end-stat-average-lap-time", "0:25"),
            ("race-end-stat-time-penalty", "0:06"),
            ("race-end-stat-defense-successes", "1"),
            ("race-end-stat-attacks-collected", "2"),
            ("", ""), ("", ""), ("", ""),
        ], rig.Rows);
    }

    [Fact]
    public void Fireworks_in_the_winners_colour_and_the_winning_car_appear_and_the_reset_clears_them()
    {
        using var rig = new RaceStatsEndScreenRig();
        RaceEndController end = rig.End;

        // The host is orange by default, so a loss makes blue the winner and both spawn points get
        // a blue firework.
        end.Initialize(false);
        // The copy keeps hold of the fireworks, so their end can be followed after the reset.
        GameObject[] fireworks = rig.Spawned.ToArray();
        Assert.Equal(["FireworkBlue", "FireworkBlue"], fireworks.Select(f => f.Name));
        Assert.Equal(end.FireworkSpawns.Select(s => s!.Position), fireworks.Select(f => f.Transform.Position));
        Assert.All(fireworks, f => Assert.Equal(RaceStatsEndScreenRig.FireworkRotation, f.Transform.Rotation));
        Assert.True(end.TowerAnimationController!.GetBool("DoGameOver"));

        // The winning car is due just after 3 s: still hidden at 3 s, visible one quarter second
        // later.
        rig.Host.RunFor(3f);
        Assert.False(end.HoloCarBlue!.ActiveSelf);
        rig.Host.RunFor(0.25f);
        Assert.True(end.HoloCarBlue.ActiveSelf);
        Assert.False(end.HoloCarOrange!.ActiveSelf);
        Assert.True(end.HoloCarBlue.GetComponent<Animator>()!.GetBool("Enable"));

        end.ResetEndGame();
        Assert.False(end.HoloCarBlue.ActiveSelf);
        Assert.False(end.HoloCarBlue.GetComponent<Animator>()!.GetBool("Enable"));
        Assert.False(end.TowerAnimationController.GetBool("DoGameOver"));
        Assert.False(end.AnimationController!.GetBool("DimBackground"));
        Assert.False(end.headerAnim!.GetBool("Visible"));
        Assert.Equal(["WinnerBlueIntro looping", "StopVideo"], rig.Calls);
        // The reset stops the particles at once but leaves the objects in the scene for a while.
        Assert.All(fireworks, f => Assert.False(f.GetComponent<ParticleSystem>()!.IsPlaying));

        // The objects still exist 2.75 s after the reset and are gone at 3.25 s, so their removal
        // lies about three seconds after it.
        rig.Host.RunFor(2.75f);
        Assert.All(fireworks, f => Assert.True(f.Alive()));
        rig.Host.RunFor(0.5f);
        Assert.All(fireworks, f => Assert.False(f.Alive()));
    }

    /// <summary>
    /// The reset comes at 1 s and the check at 5 s, well past the time when the car would appear. A
    /// reveal that was still pending after the reset would show the car on a closed screen.
    /// </summary>
    [Fact]
    public void A_screen_reset_before_the_winning_car_appears_keeps_the_car_hidden()
    {
        using var rig = new RaceStatsEndScreenRig();
        rig.End.Initialize(true);
        rig.Host.RunFor(1f);

        rig.End.ResetEndGame();
        rig.Host.RunFor(4f);

        Assert.False(rig.End.HoloCarOrange!.ActiveSelf);
    }

    [Fact]
    public void The_panel_switches_between_laps_and_results_every_four_seconds_from_three_until_the_reset()
    {
        using var rig = new RaceStatsEndScreenRig();
        RaceEndController end = rig.End;
        Animator panel = end.AnimationController!;

        end.Initialize(true);
        // Opening the screen a second time must not disturb the rhythm: the times below are those
        // of a single opening.
        end.Initialize(true);
        Assert.Equal("race-end-results", end.LapsResultsText!.Content);
        // Results show at first, laps from 3 s on, and results again at 7 s. The Enabled flag is
        // true while the laps are shown.
        rig.Host.RunFor(3f);
        Assert.Equal((true, "race-end-laps"), (panel.GetBool("Enabled"), end.LapsResultsText.Content));
        rig.Host.RunFor(4f);
        Assert.Equal((false, "race-end-results"), (panel.GetBool("Enabled"), end.LapsResultsText.Content));

        end.ResetEndGame();
        rig.Host.RunFor(8f);
        Assert.False(panel.GetBool("Enabled"));
    }

    /// <summary>
    /// The brightness is a global shader value that outlives the screen, so without the restore to
    /// 1 the video would stay dimmed after the screen is gone.
    /// </summary>
    [Fact]
    public void The_screen_holds_the_video_brightness_at_its_exposure_and_restores_it_when_destroyed()
    {
        using var rig = new RaceStatsEndScreenRig();
        rig.End.Exposure = 0.4f;
        rig.Host.Step();
        Assert.Equal(0.4f, Shader.GetGlobalFloat(RenderService.VideoBackgroundBrightnessName));

        EngineObject.Destroy(rig.End.GameObject);
        rig.Host.Step();

        Assert.Equal(1f, Shader.GetGlobalFloat(RenderService.VideoBackgroundBrightnessName));
    }

    /// <summary>
    /// The full lane colours used by the containers. Color32 converts implicitly to Color, so the
    /// result compares directly with an image's colour.
    /// </summary>
    private static Color Lane(bool orange) => orange ? new Color32(255, 95, 0, 255) : new Color32(38, 141, 196, 255);
}
