/*
 * Checks what the popup views display for a given content: colours, icons, texts and panels.
 * Content is sent through the service of a PopupRig, as in play, and the view's own elements are
 * then inspected, mostly without running another frame because the look is applied during the
 * call. Contents that a view does not know must leave its previous look in place. The last test
 * follows the animator states, which need frames to pass.
 */
using Engine;
using Kovarin;
using Kovarin.UI;

namespace Velquar.Tests.UI;

public class PopupViewTests
{
    /// <summary>
    /// Each row names the background colour, the index into Icons and the text. The last row is a
    /// collected attack with an unknown name: it falls back to icon 2 and shows the name as given,
    /// and the whole line is put in upper case.
    /// </summary>
    [Theory]
    [InlineData(PopupContentType.CarCrashed, null, "yellow", 0, "banner-car-crashed")]
    [InlineData(PopupContentType.IncomingAttack, null, "red", 1, "banner-attack-incoming")]
    [InlineData(PopupContentType.DefendedAttack, null, "red", 2, "banner-defended")]
    [InlineData(PopupContentType.AttackSuccess, null, "green", 3, "banner-success")]
    [InlineData(PopupContentType.AttackAvailable, null, "player", 4, "banner-attack-available")]
    [InlineData(PopupContentType.PushCarIntoPit, null, "red", 6, "banner-push-car-in")]
    [InlineData(PopupContentType.CollectedAttack, "Mystery", "player", 2, "MYSTERY BANNER-ATTACK-AVAILABLE")]
    public void The_centred_toast_shows_the_colour_icon_and_text_of_its_content(
        PopupContentType content, string? text, string colour, int icon, string expectedText)
    {
        using var rig = new PopupRig();
        var view = rig.View<CenterToastView>(PopupType.CenteredToast);

        rig.Service.ShowToast(PopupType.CenteredToast, content, true, text!);

        // The player's colour depends on the side chosen in the race settings, so it is worked out
        // here instead of being fixed in the rows.
        Color expected = colour switch
        {
            "yellow" => new Color32(219, 216, 0, 255),
            "red" => new Color32(223, 0, 0, 255),
            "green" => new Color32(40, 190, 13, 255),
            _ => RaceSettings.I.IsOrange ? new Color32(255, 95, 0, 255) : new Color32(0, 191, 243, 255),
        };
        Assert.Equal(expected, view.ToastBackground!.Color);
        Assert.Same(view.Icons[icon], view.ToastIcon!.Sprite);
        Assert.Equal(expectedText, view.PopupContent!.Content);
    }

    /// <summary>Without language tables a key reads as itself, so the name shows as its key.</summary>
    [Theory]
    [InlineData("Double Blade", AttackType.Disrupt_Medium, "ATTACK-DISRUPT-MEDIUM BANNER-ATTACK-AVAILABLE")]
    [InlineData("Triple Rocket", AttackType.Elemental_Strong, "ATTACK-ELEMENTAL-STRONG BANNER-ATTACK-AVAILABLE")]
    public void A_collected_attack_shows_its_own_icon_and_its_name_in_the_players_language(string name, AttackType type, string expectedText)
    {
        using var rig = new PopupRig();
        var view = rig.View<CenterToastView>(PopupType.CenteredToast);

        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.CollectedAttack, true, name);

        // Without this check a missing icon could pass the next line, as null is the same as null.
        Assert.NotNull(view.AttackIcons[(int)type]);
        Assert.Same(view.AttackIcons[(int)type], view.ToastIcon!.Sprite);
        Assert.Equal(expectedText, view.PopupContent!.Content);
    }

    /// <summary>
    /// A known content is shown first so that there is a look to keep. Penalty then changes neither
    /// the icon nor the text, and the toast still shows the car crash.
    /// </summary>
    [Fact]
    public void A_content_the_centred_toast_does_not_know_keeps_its_look()
    {
        using var rig = new PopupRig();
        var view = rig.View<CenterToastView>(PopupType.CenteredToast);
        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.CarCrashed, true, "");

        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.Penalty, true, "");

        Assert.Same(view.Icons[0], view.ToastIcon!.Sprite);
        Assert.Equal("banner-car-crashed", view.PopupContent!.Content);
    }

    /// <summary>
    /// The title depends on which kind of tracking was lost, while the subtitle is the same for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(PopupContentType.LostSight, "toast-lost-sight-title")]
    [InlineData(PopupContentType.LostTracking, "toast-lost-tracking-title")]
    public void The_bottom_toast_sends_the_player_back_to_the_track(PopupContentType content, string title)
    {
        using var rig = new PopupRig();
        var view = rig.View<BottomToastView>(PopupType.BottomToast);

        rig.Service.ShowToast(PopupType.BottomToast, content, true, "");

        Assert.Equal(title, view._title!.Content);
        Assert.Equal("toast-point-back-at-track", view._subtitle!.Content);
    }

    /// <summary>
    /// Unlike the centred toast, the status toast reports a content it cannot show. The icon and
    /// background of the earlier content must both stay on, so the lookup has to fail before
    /// anything is switched off.
    /// </summary>
    [Fact]
    public void A_status_toast_without_an_icon_for_the_content_logs_an_error_and_keeps_its_look()
    {
        using var rig = new PopupRig();
        var view = rig.View<SlidingToastView>(PopupType.MyStatus);
        rig.Service.ShowToast(PopupType.MyStatus, PopupContentType.Charging, true, "");
        Assert.True(view.Icons[PopupContentType.Charging].GameObject.ActiveSelf);

        rig.Service.ShowToast(PopupType.MyStatus, PopupContentType.IncomingAttack, true, "");

        Assert.Equal(["No sliding toast matches: IncomingAttack"], rig.Errors);
        Assert.True(view.Icons[PopupContentType.Charging].GameObject.ActiveSelf);
        Assert.True(view.Backgrounds[PopupContentType.Charging].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The appeared event belongs to the animator's shown state, not to the ShowPopup call, so one
    /// frame after the call it has not fired yet.
    /// </summary>
    [Fact]
    public void The_popup_state_behaviours_render_the_content_again_and_report_the_popup_once_it_has_appeared()
    {
        using var rig = new PopupRig();
        int appeared = 0;
        rig.Service.Evt_OnPopupAppeared += () => appeared++;
        var middle = rig.View<MiddlePopupView>(PopupType.Middle);
        rig.Service.ShowPopup(PopupContentType.NoWifi, true);
        rig.Step();
        Assert.Equal(0, appeared);

        // Something switched the panel off behind the view's back; entering the shown state puts it back.
        rig.Panel(PopupContentType.NoWifi).SetActive(false);
        rig.RunFor(0.5f);

        // Exactly one event after half a second: staying in the shown state must not raise it
        // again.
        Assert.Equal(1, appeared);
        Assert.True(rig.Panel(PopupContentType.NoWifi).ActiveSelf);
        Assert.True(middle.IsVisible);
    }
}
