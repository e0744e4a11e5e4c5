/*
 * Builds the race screen's action buttons, attack cues and pause panel as trees of game objects,
 * and hands back for each the component that drives it. No state is kept here: a builder works
 * only from the parent and the looks it is given. The two action buttons follow one order: root,
 * pictures and labels, Animator, then the behaviour that takes references to the parts made before
 * it. Many child names come from RaceScreenAnimators, which also makes the controllers, so names
 * and controllers have to change together. The action buttons start disabled, and the cues, badges
 * and pause panel start hidden.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.RaceUi;
using static Kovarin.Scenes.SceneUi;
using static Kovarin.Scenes.AnimatorHelpers;

namespace Kovarin.Scenes;

/// <summary>The race screen's buttons and indicators: pit, loop and attack, the attack offer, and the pause panel.</summary>
internal static class RaceControls
{
    public const string PitButtonName = "PitButton";
    public const string LoopAttackButtonName = "LoopAttackButton";
    /// <summary>
    /// Taken from the animators' own constant, so the object's name cannot drift from the path used
    /// there.
    /// </summary>
    public const string PausePanelName = RaceScreenAnimators.PausePanelPath;

    /// <summary>Bottom-left, in the local car's lane colour: "Pit" while the gate is up, "Go!" while the car waits in its pit.</summary>
    public static PitButton PitButton(Transform controls, bool mineIsOrange, RaceScreenLooks looks)
    {
        var offset = RaceHud.ActionButtonOffset;
        // Anchored to the bottom-left corner, so the shared offset is used as it stands; the
        // loop-and-attack button mirrors its x.
        var rt = Place(PitButtonName, controls, new Vector2(0f, 0f), offset, RaceHud.ActionButtonSize);
        rt.GameObject.AddComponent<CanvasGroup>();
        // One colour feeds both the face picture and the animator controller below. Keep them the
        // same, or the picture's starting colour and the controller's will disagree.
        Color face = RaceScreenLooks.LaneColor(mineIsOrange);
        Picture(Stretch(FacePath, rt), looks.Box, face, sliced: true);
        ModeLabel(rt, RaceScreenAnimators.PitLabelPath, "race-hud-pit");
        ModeLabel(rt, RaceScreenAnimators.LaunchLabelPath, "race-hud-launch");
        var countdown = Label(Place("Countdown", rt, new Vector2(1f, 1f), new Vector2(-36f, -30f), new Vector2(60f, 44f)), 32,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "0");
        // Only the Text is switched off, so the object stays active and the number can come back
        // through CountdownText. The low-battery badge below has the same anchor and offset, so
        // the two would be drawn over each other if shown together.
        countdown.Enabled = false;
        Badge(rt, RaceScreenAnimators.LockPath, looks.Box, RaceScreenLooks.FlagRed, new Vector2(0f, 1f), new Vector2(36f, -30f));
        Badge(rt, RaceScreenAnimators.LowPath, looks.Bolt, RaceScreenLooks.BatteryEmpty, new Vector2(1f, 1f), new Vector2(-36f, -30f));
        rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.PitButtonController(face));
        // Disabled until the race's first frame decides.
        return rt.GameObject.AddComponent<PitButton>(b =>
        {
            b.Disabled = true;
            b.SFX_Up = SFXType.ButtonTap;
            b.CountdownText = countdown;
        });
    }

    /// <summary>
    /// Bottom-right: "Loop" until an attack is collected, then "Attack!" with the attack's icon; the cooldown's seconds
    /// in a corner; an alert badge when the window is open and the car lacks the charge to loop.
    /// </summary>
    public static LoopAttackButton LoopAttackButton(Transform controls, RaceScreenLooks looks)
    {
        var offset = RaceHud.ActionButtonOffset;
        // The anchor is the bottom-right corner, so x is negated: (250, 150) becomes (-250, 150).
        var rt = Place(LoopAttackButtonName, controls, new Vector2(1f, 0f), new Vector2(-offset.x, offset.y), RaceHud.ActionButtonSize);
        rt.GameObject.AddComponent<CanvasGroup>();
        // Made before the face, because later siblings draw on top. It starts transparent rather
        // than inactive, unlike the glow of the separate indicator.
        Picture(Stretch(RaceScreenAnimators.GlowPath, rt), looks.Box, Transparent(RaceScreenLooks.AttackGlow), sliced: true);
        var face = Stretch(FacePath, rt);
        // Pulls the face in by 8 on each side: a 380 by 170 button gets a 364 by 154 face, which
        // leaves a rim for the glow to show in.
        face.OffsetMin = new Vector2(8f, 8f);
        face.OffsetMax = new Vector2(-8f, -8f);
        Picture(face, looks.Box, RaceScreenLooks.Accent, sliced: true);
        ModeLabel(rt, RaceScreenAnimators.LoopLabelPath, "race-hud-loop");
        // The label's left edge is then moved in by 110 to make room for the icon. The icon hangs
        // on that edge at -40, which puts it 110 - 40 = 70 from the button's own left edge, so the
        // two numbers have to change together.
        var attackLabel = ModeLabel(rt, RaceScreenAnimators.AttackLabelPath, "race-hud-attack");
        ((RectTransform)attackLabel.Transform).OffsetMin = new Vector2(110f, 0f);
        // Inside the attack label, so that the icon shows only in attack mode.
        var icon = Picture(Place(RaceScreenAnimators.IconPath, attackLabel.Transform, new Vector2(0f, 0.5f), new Vector2(-40f, 0f), new Vector2(96f, 96f)),
            looks.AttackIcons[(int)AttackType.Elemental_Weak], RaceScreenLooks.TextPrimary);
        var cooldownRt = Place(RaceScreenAnimators.CooldownPath, rt, new Vector2(1f, 1f), new Vector2(-40f, -34f), new Vector2(64f, 52f));
        var cooldown = Label(cooldownRt, 40, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "0");
        // Switches off the whole object, not just the Text as the pit countdown does; CooldownText
        // still points at the label inside.
        cooldownRt.GameObject.SetActive(false);
        var alert = AlertBadge(rt, looks);
        rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.LoopAttackButtonController(RaceScreenLooks.Accent));
        return rt.GameObject.AddComponent<LoopAttackButton>(b =>
        {
            b.Disabled = true;
            b.SFX_Up = SFXType.ButtonTap;
            b.CooldownText = cooldown;
            b.AttackIcon = icon;
            // The starting icon above is picked from this same array by casting AttackType to int,
            // so the array's order has to follow the enum's values.
            b.AttackIcons = looks.AttackIcons;
            b.alertTB = [alert];
        });
    }

    /// <summary>A frame that glows around the loop-and-attack button while the attack button is live (bool "Enabled").</summary>
    public static Animator AttackButtonIndicator(Transform controls, RaceScreenLooks looks)
    {
        var offset = RaceHud.ActionButtonOffset;
        // 36 larger than the button both ways, 416 by 206 against 380 by 170, so at the same
        // anchor and offset its edge shows past the button.
        var size = RaceHud.ActionButtonSize + new Vector2(36f, 36f);
        var rt = Place("AttackButtonGlow", controls, new Vector2(1f, 0f), new Vector2(-offset.x, offset.y), size);
        // Only the glow child is switched off. The Animator goes on the parent, which stays
        // active, because an animator on an inactive object would not run and could not bring the
        // glow back.
        Picture(Stretch(RaceScreenAnimators.GlowPath, rt), looks.Box, RaceScreenLooks.AttackGlow, sliced: true).GameObject.SetActive(false);
        return rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.IndicatorController("race-attack-button", "Enabled"));
    }

    /// <summary>A banner above the loop-and-attack button while an attack is offered on the track and its window is open (bool "IsActive").</summary>
    public static Animator AttackOffer(Transform controls, RaceScreenLooks looks)
    {
        var offset = RaceHud.ActionButtonOffset;
        // Shares the button's x but sits 150 higher, at y = 150 + 150 = 300. The two half heights,
        // 85 and 40, add up to less than that shift, which keeps the banner off the button.
        var rt = Place("AttackOffer", controls, new Vector2(1f, 0f), new Vector2(-offset.x, offset.y + 150f), new Vector2(420f, 80f));
        var glow = Stretch(RaceScreenAnimators.GlowPath, rt);
        Picture(glow, looks.Box, RaceScreenLooks.AttackGlow, sliced: true);
        // A child of the glow, so that switching the glow on or off takes the text with it.
        Localized(Stretch("Text", glow), "race-hud-attack-offer", 36, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        glow.GameObject.SetActive(false);
        return rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.IndicatorController("race-attack-offer", "IsActive"));
    }

    /// <summary>The pause panel: both cars, lit while in their pits, the hint to put them there, Resume and Quit.</summary>
    public static PauseView PausePanel(Transform parent, RaceScreenLooks looks)
    {
        var root = Stretch(PausePanelName, parent);
        // Stretched over the whole parent and made a raycast target, so that presses beside the
        // window stop here instead of reaching controls drawn beneath.
        Picture(Stretch("Dimmer", root), null, new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = true;
        var window = Centered("Window", root, Vector2.Zero, new Vector2(980f, 700f));
        Picture(Stretch("Background", window), looks.Box, RaceScreenLooks.Panel, sliced: true);
        Localized(Place("Title", window, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(900f, 100f)), "pause-title", 72,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        var orange = PauseCar(window, "OrangeCar", true, looks);
        var blue = PauseCar(window, "BlueCar", false, looks);
        var hint = Localized(Place("PlaceCarsHint", window, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(860f, 90f)),
            "pause-place-cars-hint", 38, RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter);
        // Resume and Quit are 440 apart and 380 wide, which leaves a gap of 60; a longer label has
        // to fit within that.
        var resume = Button("Resume", window, new Vector2(0.5f, 0f), new Vector2(-220f, 100f), new Vector2(380f, 120f), looks,
            RaceScreenAnimators.ButtonController("pause-resume", RaceScreenLooks.Accent), "button-resume");
        var quit = Button("Quit", window, new Vector2(0.5f, 0f), new Vector2(220f, 100f), new Vector2(380f, 120f), looks,
            RaceScreenAnimators.ButtonController("pause-quit", RaceScreenLooks.PanelEdge), "button-quit");
        // The PauseView goes on this same inactive root, so its own Update cannot wake the panel;
        // the call to show it has to come from another object.
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent<PauseView>(v =>
        {
            v.Resume = resume;
            v.Quit = quit;
            v.OrangeCar = orange;
            v.BlueCar = blue;
            v.PlaceCarsText = hint;
        });
    }

    /// <summary>
    /// Makes one car of the pause panel, orange at x = -200 and blue at x = 200, with the two
    /// colours its PitIndicator works between.
    /// </summary>
    private static PitIndicator PauseCar(RectTransform window, string name, bool orange, RaceScreenLooks looks)
    {
        var rt = Centered(name, window, new Vector2(orange ? -200f : 200f, 60f), new Vector2(300f, 200f));
        var picture = Picture(Stretch(RaceScreenAnimators.IconPath, rt), looks.Car, RaceScreenLooks.LaneColor(orange));
        var indicator = rt.GameObject.AddComponent<PitIndicator>(p =>
        {
            p.Picture = picture;
            // Faint while away from its pit.
            p.Away = new Color(RaceScreenLooks.Disabled.r, RaceScreenLooks.Disabled.g, RaceScreenLooks.Disabled.b, 0.25f);
            p.InPit = RaceScreenLooks.LaneColor(orange);
        });
        // Set after the callback above, when the picture and both colours are already assigned.
        indicator.Value = 0f;
        return indicator;
    }

    /// <summary>
    /// Stretches a localized label over the whole button. A button's two mode labels therefore
    /// cover each other, and neither is hidden here, so which one shows is left to whatever drives
    /// these paths.
    /// </summary>
    private static Text ModeLabel(RectTransform button, string path, string key)
    {
        var rt = Stretch(path, button);
        return Localized(rt, key, 56, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Makes a small corner badge that starts inactive. Nothing is returned, so the path is the
    /// only handle on it: a renamed badge would no longer be found and would stay hidden.
    /// </summary>
    private static void Badge(RectTransform button, string path, Sprite sprite, Color color, Vector2 anchor, Vector2 offset)
    {
        var rt = Place(path, button, anchor, offset, new Vector2(48f, 48f));
        Picture(rt, sprite, color);
        rt.GameObject.SetActive(false);
    }

    /// <summary>The alert badge in the button's top-left corner; a button of its own, shown by the race.</summary>
    private static KovarinButton AlertBadge(RectTransform button, RaceScreenLooks looks)
    {
        var rt = Place("Alert", button, new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(72f, 72f));
        rt.GameObject.AddComponent<CanvasGroup>();
        Picture(Stretch(FacePath, rt), looks.Disc, RaceScreenLooks.FlagRed);
        Label(Stretch(LabelPath, rt), 48, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "!");
        rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.ButtonController("race-alert", RaceScreenLooks.FlagRed));
        // Hidden through the button's Visible property. Unlike the plain badges, this one is
        // returned, and the loop-and-attack button keeps it in alertTB, so no path is needed to
        // reach it.
        return rt.GameObject.AddComponent<KovarinButton>(b => b.Visible = false);
    }
}
