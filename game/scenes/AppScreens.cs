/*
 * Builds the app's panels in code, each from the same few helpers for titles, body lines, buttons
 * and bars. A screen builder makes an inactive panel named after its MobileAppState, fills it,
 * wires its buttons to MobileApp's handlers or to a callback it is given, and returns the panel
 * with the parts its caller still needs. Screens that change while shown also get a component on
 * the panel, which receives its references here. Offsets are measured from the anchor passed with
 * them, with y growing upwards.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The panels of the app's screens before and after the race, on the landscape canvas of 1920 x 1080 reference
/// units the window shows (the portrait reference scaled to a 16:9 window): titles at the top, buttons in a
/// column or a row below, the shared back and options buttons in the top corners.
/// </summary>
internal static class AppScreens
{
    /// <summary>
    /// Measured from the panel's top edge, so a negative value moves the title down.
    /// </summary>
    public const float TitleY = -110f;
    public static readonly Vector2 TitleSize = new(1500f, 120f);
    public static readonly Vector2 MainButtonSize = new(640f, 140f);
    public static readonly Vector2 CornerButtonSize = new(220f, 110f);
    public const int TitleFontSize = 72;
    public const int BodyFontSize = 44;
    /// <summary>
    /// Button writes this over the size its label was created with.
    /// </summary>
    public const int ButtonFontSize = 44;

    public static readonly Color Background = new Color32(18, 24, 38, 255);
    public static readonly Color Card = new Color32(30, 40, 62, 255);
    /// <summary>
    /// Face colour for the less prominent buttons; a button given no face colour gets the accent
    /// instead.
    /// </summary>
    public static readonly Color SecondaryButton = new Color32(60, 74, 104, 255);
    public static readonly Color BarTrack = new Color32(44, 54, 78, 255);

    /// <summary>
    /// Panels start inactive, so building them all up front shows nothing until one is activated.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent)
    {
        var panel = Stretch(name, parent);
        panel.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Anchored to the top centre, so the title keeps its distance from the top edge when the
    /// panel's height changes.
    /// </summary>
    public static Text Title(RectTransform panel, string key, float y = TitleY) =>
        Localized(Place("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, y), TitleSize), key, TitleFontSize, RaceScreenLooks.TextPrimary,
            TextAnchor.MiddleCenter);

    public static Text Body(RectTransform panel, string name, string key, Vector2 offset, Vector2 size) =>
        Localized(Centered(name, panel, offset, size), key, BodyFontSize, RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter);

    /// <summary>A button with a localised label; its press runs <paramref name="pressed"/>.</summary>
    public static KovarinButton Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, RaceScreenLooks looks,
        string key, Action? pressed, Color? face = null)
    {
        // One colour goes to both the animator controller and the face image below. Change them
        // together, or the button's look could differ between its animated states and its initial
        // one.
        Color color = face ?? RaceScreenLooks.Accent;
        var button = RaceUi.Button(name, parent, anchor, offset, size, looks, RaceScreenAnimators.ButtonController("app-" + name, color), key);
        // Face and label are looked up by the paths RaceUi declares. If either is not found, its
        // styling is skipped without an error and the button keeps what RaceUi.Button gave it.
        if (button.Transform.Find(RaceUi.FacePath)?.GameObject.GetComponent<Image>() is { } image) image.Color = color;
        if (button.Transform.Find(RaceUi.LabelPath)?.GameObject.GetComponent<Text>() is { } label) label.FontSize = ButtonFontSize;
        // A null handler is allowed: the caller can add its listener later, as Reveal does for the
        // ready button.
        if (pressed is not null) button.OnUp.AddListener(pressed);
        return button;
    }

    /// <summary>
    /// Shares one size and the horizontal centre, so stacked buttons differ only in y. With a
    /// height of 140, centres 190 apart leave a gap of 50.
    /// </summary>
    public static KovarinButton CenterButton(string name, Transform parent, float y, RaceScreenLooks looks, string key, Action? pressed, Color? face = null) =>
        Button(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0f, y), MainButtonSize, looks, key, pressed, face);

    /// <summary>A bar that fills from the left inside a track: returns the fill, whose right anchor is the progress.</summary>
    public static RectTransform Bar(string name, Transform parent, Vector2 offset, Vector2 size, RaceScreenLooks looks, Color fill)
    {
        var track = Centered(name, parent, offset, size);
        // The track is drawn before the fill is created, and the fill is its sibling under the
        // same parent.
        Picture(Stretch("Track", track), looks.Box, BarTrack, sliced: true);
        var bar = Stretch("Fill", track);
        // Pulls the right anchor onto the left edge, so the bar starts empty. Progress then goes
        // into AnchorMax.x: 0.25 on a bar 1000 units wide fills 250 of them. Keep y at 1, or the
        // fill loses its full height.
        bar.AnchorMax = new Vector2(0f, 1f);
        Picture(bar, looks.Box, fill, sliced: true);
        return bar;
    }

    /// <summary>The shared back (top-left) and options (top-right) buttons, above the panels.</summary>
    public static (KovarinButton Back, KovarinButton Options) CornerButtons(Transform parent, RaceScreenLooks looks, MobileApp app)
    {
        // The offsets point inwards from each corner: right and down for back, left and down for
        // options.
        var back = Button("BackButton", parent, new Vector2(0f, 1f), new Vector2(150f, -90f), CornerButtonSize, looks, "button-back",
            app.BtnEvent_DoBack, SecondaryButton);
        var options = Button("OptionsButton", parent, new Vector2(1f, 1f), new Vector2(-150f, -90f), CornerButtonSize, looks, "options-title",
            app.BtnEvent_DoOptions, SecondaryButton);
        // Both start hidden through the button's own Visible property, not by deactivating the
        // object. The caller gets the pair and decides when each is shown.
        back.Visible = false;
        options.Visible = false;
        return (back, options);
    }

    /// <summary>Home: the game's name, a welcome, and the play button; the player choice shares the panel.</summary>
    public static (RectTransform Panel, KovarinButton Play, KovarinButton Single, KovarinButton Multi) Home(Transform parent, RaceScreenLooks looks, MobileApp app)
    {
        var panel = Panel(nameof(MobileAppState.Home), parent);
        // Home and the player choice are two full-size children of one panel, so going from one to
        // the other only needs their active states swapped.
        var home = Stretch("HomeContent", panel);
        Localized(Centered("GameName", home, new Vector2(0f, 260f), new Vector2(1500f, 160f)), "game-name", 120, RaceScreenLooks.TextPrimary,
            TextAnchor.MiddleCenter);
        Localized(Centered("Welcome", home, new Vector2(0f, 120f), new Vector2(1500f, 90f)), "home-welcome", 56, RaceScreenLooks.TextPrimary,
            TextAnchor.MiddleCenter);
        Body(home, "Subtitle", "home-subtitle", new Vector2(0f, 30f), new Vector2(1500f, 70f));
        var play = CenterButton("PlayButton", home, -200f, looks, "button-play", app.BtnEvent_DoPlayerSelect);

        var players = Stretch("PlayersContent", panel);
        // Only the home content starts active; otherwise the two contents would overlap as soon as
        // the panel is shown.
        players.GameObject.SetActive(false);
        // Same offset, size and font as the name in the home content, so it appears to stay put
        // when the contents swap. Change both together.
        Localized(Centered("GameName", players, new Vector2(0f, 260f), new Vector2(1500f, 160f)), "game-name", 120, RaceScreenLooks.TextPrimary,
            TextAnchor.MiddleCenter);
        var single = CenterButton("SinglePlayerButton", players, 0f, looks, "button-one-player", app.BtnEvent_DoSingleplayer);
        var multi = CenterButton("MultiPlayerButton", players, -190f, looks, "button-two-players", app.BtnEvent_DoMultiplayer);
        // The component sits on the panel, not on either content, so deactivating one content does
        // not deactivate the component too.
        panel.GameObject.AddComponent<HomePanelContent>(c =>
        {
            c.App = app;
            c.Home = home.GameObject;
            c.Players = players.GameObject;
        });
        return (panel, play, single, multi);
    }

    /// <summary>Options: the guides, skip (new users), the firmware check, language and help.</summary>
    public static (RectTransform Panel, KovarinButton Skip) Options(Transform parent, RaceScreenLooks looks, MobileApp app)
    {
        var panel = Panel(nameof(MobileAppState.Options), parent);
        Title(panel, "options-title");
        // Two columns of buttons 640 wide with centres 720 apart, which leaves 80 between them.
        // The rows are 180 apart with buttons 140 high, which leaves 40.
        const float left = -360f, right = 360f;
        Button("HowToBuildButton", panel, new Vector2(0.5f, 0.5f), new Vector2(left, 170f), MainButtonSize, looks, "button-how-to-build", app.BtnEvent_DoHowToBuild);
        Button("HowToPlayButton", panel, new Vector2(0.5f, 0.5f), new Vector2(right, 170f), MainButtonSize, looks, "button-how-to-play", app.BtnEvent_DoHowToPlay);
        Button("CheckForUpdatesButton", panel, new Vector2(0.5f, 0.5f), new Vector2(left, -10f), MainButtonSize, looks, "button-check-for-updates",
            app.BtnEvent_CheckForUpdates, SecondaryButton);
        Button("LanguageButton", panel, new Vector2(0.5f, 0.5f), new Vector2(right, -10f), MainButtonSize, looks, "button-language",
            app.BtnEvent_ToggleLanguageSelection, SecondaryButton);
        Button("HelpButton", panel, new Vector2(0.5f, 0.5f), new Vector2(left, -190f), MainButtonSize, looks, "settings-help-title",
            app.BtnEvent_DoTroubleshooting, SecondaryButton);
        // Skip is handed back so that the caller can control it; the other five buttons need
        // nothing beyond the handlers given here.
        var skip = Button("SkipButton", panel, new Vector2(0.5f, 0.5f), new Vector2(right, -190f), MainButtonSize, looks, "button-skip", app.BtnEvent_DoSkipVideos);
        return (panel, skip);
    }

    /// <summary>A screen that a later version fills: its title, a line that says so, and for a guide a button that goes on.</summary>
    public static (RectTransform Panel, KovarinButton? Done) Coming(Transform parent, MobileAppState state, string titleKey, RaceScreenLooks looks, Action? done)
    {
        var panel = Panel(state.ToString(), parent);
        Title(panel, titleKey);
        Body(panel, "Coming", "coming-body", new Vector2(0f, 60f), new Vector2(1400f, 200f));
        // Without a callback there is nothing to go on to, so no button is made and Done is
        // returned as null. Callers must check for that.
        KovarinButton? button = done is null ? null : CenterButton("DoneButton", panel, -220f, looks, "button-done", done);
        return (panel, button);
    }

    /// <summary>The search for another phone: its title, the network's name and the bar.</summary>
    public static (RectTransform Panel, SearchingController Controller) Searching(Transform parent, RaceScreenLooks looks)
    {
        var panel = Panel(nameof(MobileAppState.Searching), parent);
        Title(panel, "searching-title");
        // A plain label rather than a localised one, because a network's name is not a translation
        // key. No text is set here; the controller receives the label to fill.
        var network = Label(Centered("NetworkName", panel, new Vector2(0f, 90f), new Vector2(1400f, 90f)), BodyFontSize, RaceScreenLooks.TextSecondary,
            TextAnchor.MiddleCenter);
        var bar = Bar("ProgressBar", panel, new Vector2(0f, -40f), new Vector2(1000f, 40f), looks, RaceScreenLooks.Accent);
        // The controller gets the fill rather than the track, because moving the fill's right
        // anchor is what shows progress.
        var controller = panel.GameObject.AddComponent<SearchingController>(s =>
        {
            s.NetworkName = network;
            s.ProgressBar = bar;
        });
        return (panel, controller);
    }

    /// <summary>Place cars: both cars' charge while they sit in their pits, and the scan button.</summary>
    public static (RectTransform Panel, KovarinButton Scan) PlaceCars(Transform parent, RaceScreenLooks looks, MobileApp app, PlaceCarView view)
    {
        var panel = Panel(nameof(MobileAppState.PlaceCars), parent);
        Title(panel, "place-cars-title");
        // Read once, while the panel is being built. The two rows get opposite values, so if the
        // local car is orange, MyCar gets the orange lane colour and TheirCar the other.
        bool mineIsOrange = RaceSettings.I.IsOrange;
        // The view is supplied by the caller and completed here, so its two car entries should not
        // be used before this method has run.
        view.MyCar = CarRow(panel, "MyCar", new Vector2(0f, 150f), mineIsOrange, Ownership.Mine, looks);
        view.TheirCar = CarRow(panel, "TheirCar", new Vector2(0f, -40f), !mineIsOrange, Ownership.Theirs, looks);
        var scan = CenterButton("ScanButton", panel, -280f, looks, "button-scan", app.BtnEvent_DoScan);
        // Placed between the lower car row at -40 and the scan button at -280; moving either one
        // means checking this line too.
        Connecting(panel, new Vector2(0f, -150f), app);
        return (panel, scan);
    }

    /// <summary>
    /// Builds one car's row: an owner chip at the left, the charge bar in the middle and the
    /// charging icon at the right. The result bundles the two parts that change with charging, the
    /// bar's image and the icon's animator.
    /// </summary>
    private static PlaceCarView.CarView CarRow(RectTransform panel, string name, Vector2 offset, bool orange, Ownership owner, RaceScreenLooks looks)
    {
        var row = Centered(name, panel, offset, new Vector2(1300f, 150f));
        Picture(Stretch("Background", row), looks.Box, Card, sliced: true);
        var ownerChip = Place("Owner", row, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(300f, 110f));
        var chip = Picture(ownerChip, looks.Box, RaceScreenLooks.LaneColor(orange), sliced: true);
        var label = Label(Stretch("Label", ownerChip), 44, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        // The chip's image and label are handed over with the owner, since no label text is set
        // here and the colour above is only the one known at build time.
        row.GameObject.AddComponent<OwnerChip>(c =>
        {
            c.Image = chip;
            c.Label = label;
            c.Owner = owner;
        });
        var fill = Bar("Charge", row, new Vector2(120f, 0f), new Vector2(760f, 56f), looks, RaceScreenLooks.BatteryMid);
        var icon = Place("ChargingIcon", row, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(90f, 90f));
        // The bolt is a child of the icon so that the animator on the icon can switch it off
        // without deactivating itself. Its name must match the path given to VisibleController
        // below.
        var bolt = Picture(Stretch("Bolt", icon), looks.Bolt, RaceScreenLooks.BatteryCharged);
        // Starts off, in step with the animator's Hidden state, so the bolt does not show before
        // charging is reported.
        bolt.GameObject.SetActive(false);
        var animator = icon.GameObject.AddComponent<Animator>(a => a.Controller = VisibleController("charging-icon", "Bolt"));
        // Bar returns only the fill's transform, so the image that Picture placed on it is fetched
        // again here.
        return new PlaceCarView.CarView { FillImage = fill.GameObject.GetComponent<Image>(), chargingIconAnim = animator };
    }

    /// <summary>"Connecting…" while the track link is not up yet.</summary>
    public static void Connecting(RectTransform panel, Vector2 offset, MobileApp app)
    {
        var line = Body(panel, "Connecting", "race-hud-connecting", offset, new Vector2(900f, 70f));
        // Added to the panel and not to the line it controls: a component on the line would stop
        // updating once the line was hidden, and could not show it again.
        panel.GameObject.AddComponent<ConnectingLine>(c =>
        {
            c.App = app;
            c.Line = line.GameObject;
        });
    }

    /// <summary>Scan: the title and the bar that fills once the track is tracked.</summary>
    public static (RectTransform Panel, ScanningController Controller) Scan(Transform parent, RaceScreenLooks looks)
    {
        var panel = Panel(nameof(MobileAppState.Scan), parent);
        Title(panel, "scan-title");
        var bar = Bar("ProgressBar", panel, new Vector2(0f, -40f), new Vector2(1000f, 40f), looks, RaceScreenLooks.Accent);
        // As in Searching, the controller is given the fill, which starts at zero width and grows
        // by its right anchor.
        var controller = panel.GameObject.AddComponent<ScanningController>(s => s.ProgressBar = bar);
        return (panel, controller);
    }

    /// <summary>Reveal: the title, skip while the track is shown, then rescan and the ready buttons.</summary>
    public static (RectTransform Panel, RevealController Controller) Reveal(Transform parent, RaceScreenLooks looks, MobileApp app)
    {
        var panel = Panel(nameof(MobileAppState.Reveal), parent);
        Body(panel, "TrackFound", "reveal-track-found", new Vector2(0f, 200f), new Vector2(1200f, 90f));
        var title = Title(panel, "scanning-waiting-title");
        // Skip and rescan hang from the bottom corners, so here a positive y moves them up into
        // the panel.
        var skip = Button("SkipButton", panel, new Vector2(1f, 0f), new Vector2(-260f, 110f), new Vector2(400f, 120f), looks, "button-skip",
            app.BtnEvent_DoSkipReveal, SecondaryButton);
        var rescan = Button("RescanButton", panel, new Vector2(0f, 0f), new Vector2(260f, 110f), new Vector2(440f, 120f), looks, "button-rescan",
            app.BtnEvent_DoResetReveal, SecondaryButton);
        // No handler yet, because the one it needs belongs to the RevealController, which is
        // created further down and itself needs this button.
        var mine = CenterButton("MyReadyButton", panel, -40f, looks, "button-ready", null);
        // Gets no press handler here or below: it stands for the other player, and the controller
        // receives it along with the local button.
        var theirs = Button("TheirReadyButton", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -220f), new Vector2(520f, 110f), looks,
            "reveal-opponent-ready", null, SecondaryButton);
        var controller = panel.GameObject.AddComponent<RevealController>(r =>
        {
            r.SkipButton = skip;
            r.RecscanButton = rescan;
            r.MyReadyButton = mine;
            r.TheirReadyButton = theirs;
            r.TitleText = title;
            r.App = app;
        });
        // Must follow the creation of the controller, whose method is bound here. This closes the
        // loop between the two: the controller holds the button, and the button calls the
        // controller.
        mine.OnUp.AddListener(controller.BtnEvent_OnReady);
        return (panel, controller);
    }

    /// <summary>An icon shown while "IsVisible" holds.</summary>
    public static AnimatorController VisibleController(string name, string path)
    {
        // The caller drives the icon through this one bool. The path is relative to the object
        // carrying the animator, and a name that matches no child would leave the icon unswitched.
        var controller = new AnimatorController(name).AddBool("IsVisible");
        var layer = controller.BaseLayer;
        // An active curve held at 0 keeps the object off, and one held at 1 keeps it on.
        var hidden = layer.AddState("Hidden", new AnimationClip(name + "-hidden").SetActiveCurve(path, AnimationCurve.Constant(0f, 0f, 0f)));
        var shown = layer.AddState("Shown", new AnimationClip(name + "-shown").SetActiveCurve(path, AnimationCurve.Constant(0f, 0f, 1f)));
        // The two conditions are opposites, so one of them holds at any time. AnyStateOnce bars a
        // state from re-entering itself, which would otherwise restart the clip for as long as its
        // condition held.
        AnimatorHelpers.AnyStateOnce(layer, shown).WhenTrue("IsVisible");
        AnimatorHelpers.AnyStateOnce(layer, hidden).WhenFalse("IsVisible");
        return controller;
    }
}
