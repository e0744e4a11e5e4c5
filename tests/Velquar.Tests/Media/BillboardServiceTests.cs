/*
 * Plays clips through BillboardService on a BillboardRig and checks the player's clip, its state
 * and the billboards' alpha frame by frame. A call to PlayVideo starts a chain that runs on over
 * later frames: fade in, play, then a loop or the crowd clip. The tests therefore step the rig by
 * a chosen time before they look, or use Record to get the whole run of phases. Those times rest
 * on the rig's 0.1 s frames and short clips, so a change to either, or to the fades, moves what a
 * check sees.
 */
using Engine;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Media;

/// <summary>The billboard service on short clips of its own: which clip plays, the fades, one-shot against loop, intros, the lead cool-down.</summary>
public sealed class BillboardServiceTests
{
    [Fact]
    public void A_one_shot_clip_fades_in_plays_once_fades_out_then_the_crowd_plays_once_as_its_own_intro_and_loops()
    {
        using var rig = new BillboardRig();
        rig.Service.PlayVideo(VideoClipType.LapsLeftFifty, false);
        // Six seconds are 60 frames, enough for the one-shot clip, the crowd's first play and the
        // start of its loop. A phase without "playing" is a fade: the clip is set but the player
        // is not running.
        var phases = rig.Record(6f);

        Assert.Equal(
            ["laps-to-go-50", "laps-to-go-50 playing", "laps-to-go-50", "crowd-loop", "crowd-loop playing", "crowd-loop looping", "crowd-loop playing looping"],
            phases.Select(p => p.Phase));
        // Fade in, shown while playing, fade out; the crowd fades in twice, so the billboards blink dark between its two starts.
        Assert.InRange(phases[0].FirstAlpha, 0.01f, 0.5f);
        Assert.Equal(1f, phases[0].LastAlpha);
        Assert.Equal((1f, 1f), (phases[1].FirstAlpha, phases[1].LastAlpha));
        Assert.InRange(phases[2].FirstAlpha, 0.5f, 0.99f);
        Assert.Equal(0f, phases[2].LastAlpha);
        Assert.InRange(phases[3].FirstAlpha, 0.01f, 0.5f);
        Assert.InRange(phases[5].FirstAlpha, 0.01f, 0.5f);
        Assert.Equal(1f, phases[6].FirstAlpha);
        Assert.Empty(rig.Log.Errors);

        // The player draws into one target that the material also samples, so a clip change needs
        // no new texture on the billboards. The vertical scale of 1280 / 720, about 1.78, can
        // carry coordinates past the texture's edge, where Repeat shows the picture again.
        var texture = rig.Service.BillboardMaterials[0]!.GetTexture(BillboardService.VideoMapName);
        Assert.Same(rig.Service.VideoTexture, texture);
        Assert.Same(rig.Player.RenderTarget, texture);
        Assert.Equal((1280, 720, TextureWrapMode.Repeat), (texture!.Width, texture.Height, texture.WrapMode));
        Assert.Equal(new Vector2(1f, 1280f / 720f), rig.Service.BillboardMaterials[0]!.GetTextureScale(BillboardService.VideoMapName));
    }

    [Fact]
    public void The_billboards_work_on_the_shared_copy_of_their_material_the_renderers_are_linked_to()
    {
        using var rig = new BillboardRig();
        // Asking for group 0 of the scene's material gives the copy the service already holds.
        // Alpha must be written there, as the scene's own material stays at 0 and renderers linked
        // to the copy would not see a change to it.
        var shared = MaterialService.I!.GetSharedInstancedMaterial(rig.Screen, 0);

        Assert.Same(shared, rig.Service.BillboardMaterials[0]);
        rig.Service.SetBillboardAlpha(0.25f);
        Assert.Equal(0.25f, shared!.GetFloat(BillboardService.VideoAlphaName));
        Assert.Equal(0f, rig.Screen.GetFloat(BillboardService.VideoAlphaName));
    }

    [Fact]
    public void An_intro_plays_once_then_its_loop_plays_until_stop_video_looping_brings_the_crowd_back_and_a_second_stop_changes_nothing()
    {
        using var rig = new BillboardRig();
        rig.Service.PlayVideo(VideoClipType.UnderAttackIntro, true);
        var phases = rig.Record(5f);

        // The intro has no phase of its own after playing, so it cuts to the loop without a fade
        // out; the loop then fades in from dark.
        Assert.Equal(["under-attack-intro", "under-attack-intro playing", "under-attack looping", "under-attack playing looping"], phases.Select(p => p.Phase));
        Assert.InRange(phases[2].FirstAlpha, 0.01f, 0.5f);

        rig.Service.StopVideoLooping();
        rig.Run(3f);
        Assert.Equal("crowd-loop playing looping", rig.Phase);
        // An unchanged player time shows that the second stop did not restart the crowd clip,
        // which the phase alone could not tell.
        double time = rig.Player.Time;
        rig.Service.StopVideoLooping();
        Assert.Equal("crowd-loop playing looping", rig.Phase);
        Assert.Equal(time, rig.Player.Time);
        Assert.Equal(1f, rig.Alpha);
    }

    /// <summary>
    /// An intro is followed by the loop of the same name without "-intro", and a one-shot by the
    /// crowd. LapsLeftDynamic has no intro, so as a loop it is followed by itself.
    /// </summary>
    [Theory]
    [InlineData(VideoClipType.CarCrashedIntro, true, "car-crashed-intro", "car-crashed")]
    [InlineData(VideoClipType.WinnerOrangeIntro, true, "winner-orange-intro", "winner-orange")]
    [InlineData(VideoClipType.AttackAvailableIntro, true, "attack-available-intro", "attack-available")]
    [InlineData(VideoClipType.RebuildCarIntro, true, "rebuild-your-ride-intro", "rebuild-your-ride")]
    [InlineData(VideoClipType.BlueTookLead, false, "takes-the-lead-blue", "crowd-loop")]
    [InlineData(VideoClipType.LapsLeftHundred, false, "laps-to-go-100", "crowd-loop")]
    [InlineData(VideoClipType.LapsLeftDynamic, true, "laps-to-go-dynamic", "laps-to-go-dynamic")]
    public void Each_call_plays_its_clip_and_then_the_clip_that_follows_it(VideoClipType type, bool looping, string first, string then)
    {
        using var rig = new BillboardRig();
        rig.Service.PlayVideo(type, looping);
        Assert.Equal(first, rig.Player.Clip!.Name);
        // The 3 s must end after the follower's fade in, because the player is not running during
        // a fade.
        rig.Run(3f);
        Assert.Equal(then, rig.Player.Clip!.Name);
        Assert.True(rig.Player.IsPlaying);
    }

    [Fact]
    public void A_lead_change_within_15_s_of_the_last_is_dropped_and_one_after_it_plays()
    {
        using var rig = new BillboardRig();
        rig.Service.PlayVideo(VideoClipType.OrangeTookLead, false);
        rig.Run(5f);
        Assert.Equal("crowd-loop", rig.Player.Clip!.Name);

        // No frame passes between the two readings, so an equal time means that the dropped call
        // returned without touching the player.
        double crowdTime = rig.Player.Time;
        rig.Service.PlayVideo(VideoClipType.BlueTookLead, false);
        Assert.Equal("crowd-loop", rig.Player.Clip!.Name);
        Assert.Equal(crowdTime, rig.Player.Time);
        Assert.True(rig.Service.LeadCooldownRunning);

        // 5 s and 10.1 s make 15.1 s since the first lead change, just past the limit. The dropped
        // call at 5 s must not have restarted the cool-down, or it would still be running here.
        rig.Run(10.1f);
        Assert.False(rig.Service.LeadCooldownRunning);
        rig.Service.PlayVideo(VideoClipType.BlueTookLead, false);
        Assert.Equal("takes-the-lead-blue", rig.Player.Clip!.Name);

        // Other clips are never held back.
        rig.Service.PlayVideo(VideoClipType.LapsLeftFifty, false);
        Assert.Equal("laps-to-go-50", rig.Player.Clip!.Name);
    }

    [Fact]
    public void A_type_missing_from_the_table_is_reported_still_plays_and_a_lead_change_missing_from_it_is_not_held_back()
    {
        // The rig registers its clips before it hands over the table, so the removed type still
        // has a clip under its resource name. That is how it can play with no table entry.
        using var rig = new BillboardRig(table => table.Remove(VideoClipType.OrangeTookLead));
        rig.Service.PlayVideo(VideoClipType.OrangeTookLead, false);
        rig.Service.PlayVideo(VideoClipType.OrangeTookLead, false);

        Assert.Equal("takes-the-lead-orange", rig.Player.Clip!.Name);
        Assert.False(rig.Service.LeadCooldownRunning);
        // Two errors for two calls show that the second was not dropped, as a lead change in the
        // table would have been.
        Assert.Equal(2, rig.Log.Errors.Count(e => e == "No video clip associated with VideoClipType: OrangeTookLead"));
    }

    /// <summary>
    /// One value is a named member for which the rig registers no clip, the other lies outside the
    /// enum.
    /// </summary>
    [Theory]
    [InlineData(VideoClipType.ThirtyLapsLeft)]
    [InlineData((VideoClipType)99)]
    public void A_type_without_a_clip_raises_after_the_player_was_stopped(VideoClipType type)
    {
        using var rig = new BillboardRig();
        rig.Service.PlayVideo(VideoClipType.WinnerBlueIntro, true);
        rig.Run(1f);
        Assert.True(rig.Player.IsPlaying);

        var e = Assert.Throws<ArgumentException>(() => rig.Service.PlayVideo(type, true));
        Assert.Equal(BillboardService.NoClipTypeMessage, e.Message);
        Assert.False(rig.Player.IsPlaying);
        // The winner intro had its loop still to come or running. Another second without playback
        // shows that the exception left nothing behind to start the player again.
        rig.Run(1f);
        Assert.False(rig.Player.IsPlaying);
    }

    [Fact]
    public void A_clip_missing_from_the_resources_is_reported_and_the_billboards_wait_until_the_next_clip()
    {
        using var rig = new BillboardRig();
        // Replaces the shipped text of the key, so the lookup goes to Videos/en-US/no-such-clip.
        // The crowd does not step in for the missing clip: after 2 s the player still has none.
        LocalizationService.I!.Add("en-US", "billboard-laps-to-go-25", "en-US/no-such-clip");
        rig.Service.PlayVideo(VideoClipType.LapsLeftTwentyFive, false);
        rig.Run(2f);
        Assert.Null(rig.Player.Clip);
        Assert.False(rig.Player.IsPlaying);
        Assert.Contains(rig.Log.Errors, e => e.Contains("no video at Videos/en-US/no-such-clip", StringComparison.Ordinal));

        // Adding the key again overwrites its text and leads back to the clip the rig registered.
        LocalizationService.I.Add("en-US", "billboard-laps-to-go-25", "en-US/laps-to-go-25");
        rig.Service.PlayVideo(VideoClipType.LapsLeftTwentyFive, false);
        rig.Run(1f);
        Assert.Equal("laps-to-go-25 playing", rig.Phase);
    }

    [Fact]
    public void Stop_video_during_a_fade_in_leaves_the_billboards_hidden_unlike_a_fade_left_running_to_its_end()
    {
        using var rig = new BillboardRig();
        rig.Service.PlayVideo(VideoClipType.RepairDamageIntro, true);
        // One frame leaves the fade partly done. Were it still running after StopVideo, the alpha
        // would have climbed to 1 within the next 2 s.
        rig.Step();
        Assert.InRange(rig.Alpha, 0.01f, 0.99f);

        rig.Service.StopVideo();
        rig.Run(2f);
        Assert.Equal(0f, rig.Alpha);
        Assert.False(rig.Player.IsPlaying);

        // The next clip fades them in again.
        rig.Service.PlayVideo(VideoClipType.RepairDamageIntro, true);
        rig.Run(1f);
        Assert.Equal(1f, rig.Alpha);
    }

    /// <summary>
    /// The crowd clip has the same name in both languages, so its name does not come from the
    /// language texts.
    /// </summary>
    [Theory]
    [InlineData(VideoClipType.LapsLeftFifty, "en-US", "en-US/laps-to-go-50")]
    [InlineData(VideoClipType.RebuildCarIntro, "es-MX", "es-MX/rebuild-your-ride-intro")]
    [InlineData(VideoClipType.OrangeTookLead, "es-MX", "es-MX/takes-the-lead-orange")]
    [InlineData(VideoClipType.Crowd, "es-MX", "crowd-loop")]
    [InlineData(VideoClipType.Crowd, "en-US", "crowd-loop")]
    [InlineData(VideoClipType.None, "en-US", "")]
    public void A_clips_resource_name_is_the_current_languages_text_of_its_key_except_the_crowd_loop(VideoClipType type, string language, string name)
    {
        using var rig = new BillboardRig();
        // Has to follow the rig, whose constructor ends by setting the language to en-US.
        Language.Current = language;
        Assert.Equal(name, BillboardService.ResourceName(type));
    }
}
