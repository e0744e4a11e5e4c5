/*
 * Creates the whole popup canvas in code: toasts first, then the dimmer, then the modal popup with
 * its windows. The service's animator on the root drives the modal popup through the child name
 * MiddlePopup, while a toast's own animator moves the object it sits on. The views receive their
 * texts, icons and panels as fields, and the animators wait for bools and signals. Object names
 * matter here, since PanelPath, ButtonPath and the animation clips look objects up by them.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The popup layer: a canvas above every screen that carries the popup service, the background dimmer, the
/// modal popup and one toast view per <see cref="PopupType"/>. The modal popup shares the service's animator;
/// every toast has its own. The popups' buttons are found by path (<see cref="ButtonPath"/>),
/// and bound by the screens that answer them.
/// </summary>
public static class PopupViews
{
    public const int SortingOrder = 100;

    public const float MiddlePopupDisplayTime = 4f;
    public const float CenteredToastDisplayTime = 2.5f;
    public const float BottomToastDisplayTime = 3f;
    public const float TextToastDisplayTime = 3f;
    public const float StatusToastDisplayTime = 3f;

    /// <summary>
    /// Length of the fade and slide clips of toasts and modal popup alike. The transitions to the
    /// shown state wait for the clip's end, so a longer time also delays that state.
    /// </summary>
    private const float AppearTime = 0.3f;
    private const float DisappearTime = 0.25f;

    private static readonly Color DimmerColor = new(0f, 0f, 0f, 0.65f);
    // Opaque: the screen's own texts must not show through a modal window.
    private static readonly Color WindowColor = new Color32(24, 32, 52, 255);
    private static readonly Color ToastColor = new Color32(16, 22, 36, 230);
    /// <summary>
    /// Used both for the button's image and for its Normal clip, so the colour is the same before
    /// and after the animator first writes it.
    /// </summary>
    private static readonly Color ButtonColor = new Color32(0, 191, 243, 255);
    private static readonly Color ButtonPressedColor = new Color32(0, 130, 170, 255);
    private static readonly Color TitleColor = Color.White;
    private static readonly Color BodyColor = new Color32(200, 210, 225, 255);

    /// <summary>
    /// Each modal content's panel: the prefix of its title and body keys, and its buttons by object name and label
    /// key, the main answer first.
    /// </summary>
    private static readonly (PopupContentType Content, string Key, (string Name, string Label)[] Buttons)[] Panels =
    [
        (PopupContentType.TrackShortCircuit, "popup-track-short-circuit", [("Continue", "button-continue")]),
        (PopupContentType.TrackWifiDisconnect, "popup-track-wifi-disconnect", [("Continue", "button-continue")]),
        (PopupContentType.TrackBluetoothDisconnect, "popup-track-bluetooth-disconnect", [("Continue", "button-continue")]),
        (PopupContentType.VORNUpdateFailed, "popup-vorn-update-failed", [("Continue", "button-continue")]),
        (PopupContentType.LostPlayer, "popup-lost-player", [("Continue", "button-ok")]),
        (PopupContentType.ChargingTimeOut, "popup-charging-time-out", [("Continue", "button-continue")]),
        (PopupContentType.TrackBadContact, "popup-track-bad-contact", [("Continue", "button-continue")]),
        (PopupContentType.LocalizationConfirmation, "popup-localization-confirmation", [("Confirm", "button-confirm"), ("Cancel", "button-cancel")]),
        (PopupContentType.TrackBadContactCritical, "popup-track-bad-contact-critical", [("Continue", "button-continue")]),
        (PopupContentType.ChargeStalled, "popup-charge-stalled", [("Continue", "button-retry")]),
        (PopupContentType.UpgradeAvailable, "popup-upgrade-available", [("Continue", "button-ok")]),
        (PopupContentType.NoWifi, "popup-no-wifi", [("Continue", "button-settings")]),
        (PopupContentType.RegionSelect, "popup-region-select", [("RegionUS", "button-region-us"), ("RegionMX", "button-region-mx")]),
        (PopupContentType.ArWarning, "popup-ar-warning", [("Continue", "button-ok")]),
    ];

    /// <summary>The contents shown as a modal window with a button that closes it.</summary>
    public static IReadOnlyList<PopupContentType> ModalContents { get; } = Panels.Select(p => p.Content).ToArray();

    /// <summary>The path of <paramref name="content"/>'s panel from the popup layer's root.</summary>
    public static string PanelPath(PopupContentType content) => "MiddlePopup/Panels/" + content;

    /// <summary>The path of a button of <paramref name="content"/>'s panel from the popup layer's root.</summary>
    public static string ButtonPath(PopupContentType content, string button) => PanelPath(content) + "/" + button;

    /// <summary>
    /// Builds the layer under the given parent, or without a parent when it is null, and returns
    /// its root. The order of the calls is the drawing order: later children cover earlier ones, so
    /// the dimmer darkens the toasts and the modal popup stays bright above it.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("PopupService", parent);
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        SceneCanvas.AddReferenceScaler(root);
        // The service takes the first animator on its object, so the animator comes first.
        root.AddComponent<Animator>(a => a.Controller = MiddlePopupController());
        var service = root.AddComponent<PopupService>();

        // The last vector is added to the shown position. The top toast rests at y = -120 and
        // hides at 140 above the screen's top edge; being 140 high, it then clears the edge by 70.
        // The bottom one moves only from 440 to 300, so its fade is what hides it.
        TextToast("TopToast", PopupType.Top, root, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(0f, 260f));
        TextToast("Bottom", PopupType.Bottom, root, new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(0f, -140f));
        StatusToast("MyStatus", PopupType.MyStatus, root, left: true);
        StatusToast("TheirStatus", PopupType.TheirStatus, root, left: false);
        CenteredToast(root);
        BottomToast(root);
        service.PopupBkgd = Dimmer(root);
        MiddlePopup(root);
        return root;
    }

    private static GameObject Dimmer(GameObject root)
    {
        var go = Child("Dimmer", root);
        Stretch(go);
        // The dimmer catches every touch behind the modal popup.
        go.AddComponent<Image>(i => i.Color = DimmerColor);
        // Starts inactive, so it neither darkens the screen nor blocks touches before the service,
        // which gets it as PopupBkgd, turns it on.
        go.SetActive(false);
        return go;
    }

    private static void MiddlePopup(GameObject root)
    {
        // This name and Panels below are parts of PanelPath, and the clips in PopupClip bind to
        // this name too. Renaming the object breaks the button lookups and leaves the popup
        // without its animation.
        var go = Child("MiddlePopup", root);
        Stretch(go);
        // Matches the animator's Hidden state, so the popup is invisible and lets touches through
        // from the moment it is built.
        go.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        var panels = Child("Panels", go);
        Stretch(panels);

        // Maps a content to the panel that shows it. None stands for the text-only window, whose
        // label is handed to the view as PopupContent; the windows from Panels carry fixed,
        // localised texts instead.
        var groups = new PopupView.PopupDict();
        var textOnly = Window("TextOnly", panels);
        var content = Label("Content", textOnly, 44, BodyColor, TextAnchor.MiddleCenter);
        Stretch(content.GameObject, new Vector2(60f, 60f), new Vector2(-60f, -60f));
        groups[PopupContentType.None] = Rt(textOnly);
        // The end screen belongs to the race screen; the popup only hides its other panels.
        var raceFinished = Child(nameof(PopupContentType.RaceFinished), panels);
        Stretch(raceFinished);
        groups[PopupContentType.RaceFinished] = Rt(raceFinished);
        // A content must appear once in Panels: a second entry would replace the first in this
        // map, yet leave both windows in the scene under one name.
        foreach (var (type, key, buttons) in Panels) groups[type] = Rt(ContentPanel(type, key, buttons, panels));
        // The windows are already inactive from Window; the race-finished panel is not made there
        // and is switched off here.
        foreach (var panel in groups.Values) panel.GameObject.SetActive(false);

        // Added after the map is complete and its panels are hidden, so the view starts with the
        // full set.
        go.AddComponent<MiddlePopupView>(v =>
        {
            v.PopupType = PopupType.Middle;
            v.DisplayDuration = MiddlePopupDisplayTime;
            v.PopupGroups = groups;
            v.PopupContent = content;
        });
    }

    /// <summary>
    /// Builds one window from a row of Panels. The text keys are made from the row's key, so
    /// "popup-no-wifi" needs the texts "popup-no-wifi-title" and "popup-no-wifi-body".
    /// </summary>
    private static GameObject ContentPanel(PopupContentType type, string key, (string Name, string Label)[] buttons, GameObject panels)
    {
        var window = Window(type.ToString(), panels);
        var title = Label("Title", window, 56, TitleColor, TextAnchor.MiddleCenter, key + "-title");
        Rect(title.GameObject, new Vector2(0.5f, 1f), new Vector2(780f, 120f), new Vector2(0f, -90f));
        var body = Label("Body", window, 40, BodyColor, TextAnchor.UpperCenter, key + "-body");
        // From the centre of the 680-high window the title spans 190 to 310, the body -110 to 170
        // and the buttons -290 to -170, so there is little room to enlarge the body.
        Rect(body.GameObject, new Vector2(0.5f, 0.5f), new Vector2(760f, 280f), new Vector2(0f, 30f));
        float spacing = 360f;
        // Centres the row of buttons. One button sits at 0; two sit at -180 and 180, which leaves
        // 40 between buttons 320 wide. Three would reach 520 from the centre, past the window's
        // half width of 430, so a third button needs a smaller spacing.
        float x = -(buttons.Length - 1) * spacing * 0.5f;
        foreach (var (name, label) in buttons)
        {
            Button(name, label, window, new Vector2(x, 110f));
            x += spacing;
        }
        return window;
    }

    /// <summary>A panel's window, hidden from the start: its localised labels look their texts up only when it is shown.</summary>
    private static GameObject Window(string name, GameObject panels)
    {
        var go = Child(name, panels);
        go.SetActive(false);
        Rect(go, new Vector2(0.5f, 0.5f), new Vector2(860f, 680f), Vector2.Zero);
        go.AddComponent<Image>(i => i.Color = WindowColor);
        return go;
    }

    /// <summary>
    /// Makes a button whose position is its centre, measured from the middle of the window's bottom
    /// edge. The object's name is the last part of ButtonPath.
    /// </summary>
    private static KovarinButton Button(string name, string labelKey, GameObject parent, Vector2 position)
    {
        var go = Child(name, parent);
        Rect(go, new Vector2(0.5f, 0f), new Vector2(320f, 120f), position);
        // The clips from ButtonClip colour the child with this name, so the two must stay the
        // same.
        var background = Child("Background", go);
        Stretch(background);
        background.AddComponent<Image>(i =>
        {
            i.Color = ButtonColor;
            i.RaycastTarget = false;
        });
        var label = Label("Label", go, 44, Color.White, TextAnchor.MiddleCenter, labelKey);
        Stretch(label.GameObject);
        // Comes before the button component, which takes its animator when it is created.
        go.AddComponent<Animator>(a => a.Controller = ButtonController());
        return go.AddComponent<KovarinButton>(b =>
        {
            b.SFX_Down = SFXType.None;
            b.SFX_Up = SFXType.ButtonTap;
        });
    }

    private static void CenteredToast(GameObject root)
    {
        // Between the lane panels and pause button above and the race buttons below, clear of all of them.
        var go = Toast("CenteredToast", root, new Vector2(0.5f, 0.5f), new Vector2(900f, 180f), new Vector2(0f, -60f), new Vector2(0f, 80f));
        // No colour or sprite is set here; the image goes to the view as ToastBackground.
        var background = Child("Background", go);
        Stretch(background);
        var backgroundImage = background.AddComponent<Image>(i => i.RaycastTarget = false);
        var icon = Child("Icon", go);
        Rect(icon, new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(100f, 0f));
        var iconImage = icon.AddComponent<Image>(i => i.RaycastTarget = false);
        var text = Label("Text", go, 52, Color.White, TextAnchor.MiddleCenter);
        // The icon covers 40 to 160 from the left edge, so the text starts at 180 and keeps clear
        // of it.
        Stretch(text.GameObject, new Vector2(180f, 10f), new Vector2(-30f, -10f));
        go.AddComponent<CenterToastView>(v =>
        {
            v.PopupType = PopupType.CenteredToast;
            v.DisplayDuration = CenteredToastDisplayTime;
            // The view gets the icons as an array, so their order in CenterToastIcons is part of
            // the contract.
            v.Icons = CenterToastIcons();
            v.AttackIcons = AttackIconPainter.Paint();
            v.ToastIcon = iconImage;
            v.ToastBackground = backgroundImage;
            v.PopupContent = text;
        });
    }

    private static void BottomToast(GameObject root)
    {
        // Hides at y = 160 - 420 = -260; with a height of 220 its top edge is then 150 below the
        // screen.
        var go = Toast("BottomToast", root, new Vector2(0.5f, 0f), new Vector2(960f, 220f), new Vector2(0f, 160f), new Vector2(0f, -420f));
        Backdrop(go);
        var title = Label("Title", go, 56, TitleColor, TextAnchor.MiddleCenter);
        Rect(title.GameObject, new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -65f));
        var subtitle = Label("Subtitle", go, 36, BodyColor, TextAnchor.MiddleCenter);
        // The title ends 110 above the toast's lower edge and the subtitle reaches up to 95, which
        // leaves 15 between them.
        Rect(subtitle.GameObject, new Vector2(0.5f, 0f), new Vector2(900f, 70f), new Vector2(0f, 60f));
        go.AddComponent<BottomToastView>(v =>
        {
            v.PopupType = PopupType.BottomToast;
            v.DisplayDuration = BottomToastDisplayTime;
            v._title = title;
            v._subtitle = subtitle;
        });
    }

    /// <summary>
    /// Shared by the top and bottom message toasts, which differ in type, anchor and the direction
    /// they slide; both use TopToastView.
    /// </summary>
    private static void TextToast(string name, PopupType type, GameObject root, Vector2 anchor, Vector2 shown, Vector2 hiddenOffset)
    {
        var go = Toast(name, root, anchor, new Vector2(960f, 140f), shown, hiddenOffset);
        Backdrop(go);
        var text = Label("Message", go, 44, Color.White, TextAnchor.MiddleCenter);
        Stretch(text.GameObject, new Vector2(30f, 10f), new Vector2(-30f, -10f));
        go.AddComponent<TopToastView>(v =>
        {
            v.PopupType = type;
            v.DisplayDuration = TextToastDisplayTime;
            v.MessageText = text;
        });
    }

    private static void StatusToast(string name, PopupType type, GameObject root, bool left)
    {
        // Mirrors the layout for the right-hand car. On the left the toast rests at x = 320, 40
        // from the screen's edge at a width of 560, and hides at 320 - 700 = -380, where its right
        // edge is 100 off screen. On the right the signs turn round.
        float side = left ? 1f : -1f;
        // Under the lane panel of its car, as wide as the panel and with its rounded corners, clear of the lap count.
        var go = Toast(name, root, new Vector2(left ? 0f : 1f, 1f), new Vector2(560f, 110f),
            new Vector2(side * 320f, -410f), new Vector2(-side * 700f, 0f));
        // Icons and backgrounds are looked up by content, and Charging is the one content entered
        // in both. A new status needs an entry in each map.
        var icons = new PopupView.PopupDict();
        var backgrounds = new PopupView.PopupDict();
        var background = Child("ChargingBackground", go);
        Stretch(background);
        // Sliced below, so that the rounded corners keep their shape while the middle stretches to
        // the toast's size.
        var box = SpritePainter.RoundedBox("status-toast-box", 24);
        background.AddComponent<Image>(i =>
        {
            i.Sprite = box;
            i.Type = ImageType.Sliced;
            i.Color = ToastColor;
            i.RaycastTarget = false;
        });
        backgrounds[PopupContentType.Charging] = Rt(background);
        var icon = Child("ChargingIcon", go);
        Rect(icon, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = IconSprite("icon-charging", Bolt);
            i.Color = new Color32(40, 190, 13, 255);
            i.RaycastTarget = false;
        });
        icons[PopupContentType.Charging] = Rt(icon);
        go.AddComponent<SlidingToastView>(v =>
        {
            v.PopupType = type;
            v.DisplayDuration = StatusToastDisplayTime;
            v.Icons = icons;
            v.Backgrounds = backgrounds;
        });
    }

    /// <summary>A toast object with its own animator, hidden at <paramref name="hiddenOffset"/> from <paramref name="shown"/>.</summary>
    private static GameObject Toast(string name, GameObject root, Vector2 anchor, Vector2 size, Vector2 shown, Vector2 hiddenOffset)
    {
        var go = Child(name, root);
        // Placed at the hidden position at once, the same one the Hidden clip holds, so the toast
        // does not jump when its animator starts.
        Rect(go, anchor, size, shown + hiddenOffset);
        // Toasts never take a touch.
        go.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
            g.Interactable = false;
        });
        // The clips take absolute anchored positions, not offsets, so moving a toast means
        // changing the values passed in here and not its rectangle alone.
        go.AddComponent<Animator>(a => a.Controller = ToastController(name, shown, shown + hiddenOffset));
        return go;
    }

    /// <summary>
    /// Must be called before the toast's texts are added: as an earlier child it is drawn behind
    /// them.
    /// </summary>
    private static void Backdrop(GameObject toast)
    {
        var go = Child("Backdrop", toast);
        Stretch(go);
        go.AddComponent<Image>(i =>
        {
            i.Color = ToastColor;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// The toast states, driven by the bool "IsVisible": hidden, sliding and fading in, shown, sliding and fading
    /// out; "DoReset" hides at once.
    /// </summary>
    private static AnimatorController ToastController(string name, Vector2 shown, Vector2 hidden)
    {
        var controller = new AnimatorController(name)
            .AddBool("IsVisible").AddSignal("DoToast").AddSignal("DoCloseToast").AddSignal("DoReset");
        var layer = controller.BaseLayer;
        var hiddenState = layer.AddState("Hidden", ToastClip("Hidden", 0f, 0f, 0f, hidden, hidden));
        // Starts where Hidden rests and ends where Shown rests, and Hiding runs the same way back,
        // so the states join without a jump when a clip plays to its end.
        var showing = layer.AddState("Showing", ToastClip("Showing", AppearTime, 0f, 1f, hidden, shown));
        var shownState = layer.AddState("Shown", ToastClip("Shown", 0f, 1f, 1f, shown, shown));
        var hiding = layer.AddState("Hiding", ToastClip("Hiding", DisappearTime, 1f, 0f, shown, hidden));
        hiddenState.AddTransition(showing).WhenTrue("IsVisible");
        // A toast told to hide while still sliding in goes to Hiding without reaching Shown; in
        // the same way, one told to show while hiding turns back before it reaches Hidden.
        showing.AddTransition(hiding).WhenFalse("IsVisible");
        showing.AddTransition(shownState).AfterExitTime(1f);
        shownState.AddTransition(hiding).WhenFalse("IsVisible");
        hiding.AddTransition(showing).WhenTrue("IsVisible");
        hiding.AddTransition(hiddenState).AfterExitTime(1f);
        // Leaves any state without playing the Hiding clip, whatever IsVisible says. While the
        // bool stays true, Hidden leads straight on to Showing, so the bool has to be false for
        // the toast to stay hidden.
        layer.AddAnyStateTransition(hiddenState).WhenSignal("DoReset");
        return controller;
    }

    /// <summary>
    /// The empty path binds to the animator's own object, which is why the CanvasGroup and the
    /// animator sit together on the toast.
    /// </summary>
    private static AnimationClip ToastClip(string name, float length, float alphaFrom, float alphaTo, Vector2 from, Vector2 to)
    {
        var clip = new AnimationClip(name, length);
        clip.SetCurve("", typeof(CanvasGroup), "Alpha", Motion(length, alphaFrom, alphaTo));
        clip.SetCurve("", typeof(RectTransform), "AnchoredPosition.x", Motion(length, from.x, to.x));
        clip.SetCurve("", typeof(RectTransform), "AnchoredPosition.y", Motion(length, from.y, to.y));
        return clip;
    }

    /// <summary>
    /// The modal popup's states on the service's animator: "DoPopup" fades and lifts it in (again, when a new
    /// content replaces the shown one), "DoClosePopup" fades it out, "DoResetPopup" hides it at once. A close
    /// asked for while nothing is shown is used up, so that it cannot close the next popup.
    /// </summary>
    private static AnimatorController MiddlePopupController()
    {
        var controller = new AnimatorController("Popups")
            .AddSignal("DoPopup").AddSignal("DoClosePopup").AddSignal("DoResetPopup").AddSignal("DoToast")
            .AddBool("IsPopupPersistant");
        var layer = controller.BaseLayer;
        var hidden = layer.AddState("Hidden", PopupClip("Hidden", 0f, 0f, 0f, -80f, -80f, false));
        var appearing = layer.AddState("Appearing", PopupClip("Appearing", AppearTime, 0f, 1f, -80f, 0f, true));
        var shown = layer.AddState("Shown", PopupClip("Shown", 0f, 1f, 1f, 0f, 0f, true));
        var closing = layer.AddState("Closing", PopupClip("Closing", DisappearTime, 1f, 0f, 0f, -40f, false));
        // The behaviours sit on Shown alone, so they do not run while the popup is still fading in
        // or already closing.
        shown.AddBehaviour<PopupVisibleStateBehaviour>();
        shown.AddBehaviour<PopupStateBehaviour>(b => b.OverridePopupType = PopupType.Middle);
        // Starts from any state, so a popup asked for during Closing, or while another is shown,
        // restarts the fade from alpha 0 and y = -80.
        layer.AddAnyStateTransition(appearing).WhenSignal("DoPopup");
        AnimatorHelpers.AnyStateOnce(layer, hidden).WhenSignal("DoResetPopup");
        hidden.AddTransition(hidden).WhenSignal("DoClosePopup");
        // Uses up a reset that arrives while the popup is already hidden, as the line above does
        // for a close.
        hidden.AddTransition(hidden).WhenSignal("DoResetPopup");
        // Lets a close act during the fade-in instead of waiting for Shown.
        appearing.AddTransition(closing).WhenSignal("DoClosePopup");
        appearing.AddTransition(shown).AfterExitTime(1f);
        shown.AddTransition(closing).WhenSignal("DoClosePopup");
        closing.AddTransition(hidden).AfterExitTime(1f);
        return controller;
    }

    /// <summary>
    /// The path is relative to the service's object, where the animator sits. The popup is
    /// stretched over the canvas, so y = 0 is its resting place: it rises from -80 when appearing
    /// and sinks to -40 when closing.
    /// </summary>
    private static AnimationClip PopupClip(string name, float length, float alphaFrom, float alphaTo, float yFrom, float yTo, bool blocks)
    {
        var clip = new AnimationClip(name, length);
        clip.SetCurve("MiddlePopup", typeof(CanvasGroup), "Alpha", Motion(length, alphaFrom, alphaTo));
        // Holds one value for the whole clip instead of fading it: touches are taken from the
        // first frame of Appearing and let through from the first frame of Closing, so a button
        // cannot be pressed again during the fade-out.
        clip.SetCurve("MiddlePopup", typeof(CanvasGroup), "BlocksRaycasts", AnimationCurve.Steps((0f, blocks ? 1f : 0f)));
        clip.SetCurve("MiddlePopup", typeof(RectTransform), "AnchoredPosition.y", Motion(length, yFrom, yTo));
        return clip;
    }

    /// <summary>
    /// For a clip of no length, such as Hidden or Shown, it holds the end value and ignores the
    /// start; an eased curve would need two keys at the same time.
    /// </summary>
    private static AnimationCurve Motion(float length, float from, float to) =>
        length > 0f ? AnimationCurve.EaseInOut(0f, from, length, to) : AnimationCurve.Constant(0f, 0f, to);

    /// <summary>The five bools the button drives; the background darkens while pressed.</summary>
    private static AnimatorController ButtonController()
    {
        // The helper supplies the button's parameters; the two states here react to IsPressed.
        var controller = AnimatorHelpers.ButtonBools("PopupButton", visibleByDefault: false);
        var layer = controller.BaseLayer;
        var normal = layer.AddState("Normal", ButtonClip("Normal", ButtonColor));
        var pressed = layer.AddState("Pressed", ButtonClip("Pressed", ButtonPressedColor));
        normal.AddTransition(pressed).WhenTrue("IsPressed");
        pressed.AddTransition(normal).WhenFalse("IsPressed");
        return controller;
    }

    /// <summary>
    /// Writes red, green and blue but not alpha, so the background keeps the alpha set on its
    /// image.
    /// </summary>
    private static AnimationClip ButtonClip(string name, Color color)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("Background", typeof(Image), "Color.r", AnimationCurve.Constant(0f, 0f, color.r));
        clip.SetCurve("Background", typeof(Image), "Color.g", AnimationCurve.Constant(0f, 0f, color.g));
        clip.SetCurve("Background", typeof(Image), "Color.b", AnimationCurve.Constant(0f, 0f, color.b));
        return clip;
    }

    /// <summary>
    /// A text; with a key, the text shows that key's localised text, looked up each time the label is shown. The
    /// labels with keys sit in panels that are hidden until a popup shows them, after the languages have loaded.
    /// </summary>
    private static Text Label(string name, GameObject parent, int size, Color color, TextAnchor alignment, string? key = null)
    {
        var go = Child(name, parent);
        var text = go.AddComponent<Text>(t =>
        {
            // With a key, the key itself is the text until the localised one replaces it; without
            // one, the label stays empty until a view fills it.
            t.Content = key ?? string.Empty;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
        if (key is not null) go.AddComponent<LocalizedAsset>(l => l.LocalizationKey = key);
        return text;
    }

    /// <summary>The centred toast's icons by index: crash, elemental, defence, hit, attack ready, disrupt, pit.</summary>
    private static Sprite[] CenterToastIcons() =>
    [
        IconSprite("icon-crash", Triangle),
        IconSprite("icon-elemental", (x, y) => x * x + y * y <= 0.8f),
        IconSprite("icon-defended", (x, y) => x * x + y * y is <= 0.85f and >= 0.45f),
        IconSprite("icon-hit", (x, y) => MathF.Abs(MathF.Abs(x) - MathF.Abs(y)) <= 0.22f && MathF.Abs(x) <= 0.85f),
        IconSprite("icon-attack-ready", (x, y) => MathF.Abs(x) + MathF.Abs(y) <= 0.9f),
        IconSprite("icon-disrupt", (x, y) => MathF.Abs(x) + MathF.Abs(y) is <= 0.9f and >= 0.5f),
        IconSprite("icon-pit", (x, y) => y <= 0.1f - MathF.Abs(x) * 0.8f && y >= -0.35f - MathF.Abs(x) * 0.8f),
    ];

    /// <summary>
    /// An upright triangle: the tip is at y = 0.85, and at the base, y = -0.75, the sides are 1.6 /
    /// 1.8 = 0.89 from the middle.
    /// </summary>
    private static bool Triangle(float x, float y) => y >= -0.75f && y <= 0.85f - 1.8f * MathF.Abs(x);

    /// <summary>
    /// Two slanted bars, both shifted left by 0.4 for each unit of height. At y = 0 the upper one
    /// covers x from -0.1 to 0.3 and the lower one from -0.3 to 0.1; they overlap up to y = 0.1,
    /// which forms the kink of the bolt.
    /// </summary>
    private static bool Bolt(float x, float y) =>
        (y >= 0f && y <= 0.9f && x >= -0.1f - y * 0.4f && x <= 0.3f - y * 0.4f) ||
        (y < 0.1f && y >= -0.9f && x >= -0.3f - y * 0.4f && x <= 0.1f - y * 0.4f);

    /// <summary>A white shape on a clear 64-pixel square; <paramref name="inside"/> takes coordinates from -1 to 1.</summary>
    private static Sprite IconSprite(string name, Func<float, float, bool> inside)
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = name };
        var pixels = new Color32[size * size];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Samples at pixel centres, so the coordinates run evenly from -0.984 at pixel 0
                // to 0.984 at pixel 63 and a symmetric shape comes out symmetric.
                float x = (px + 0.5f) / size * 2f - 1f;
                float y = (py + 0.5f) / size * 2f - 1f;
                // Clear pixels are white too, with alpha 0, so filtering at the edges does not
                // blend in a dark rim. Rows run up from the bottom, so a positive y is the upper
                // half of the icon.
                pixels[py * size + px] = inside(x, y) ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.FromTexture(name, texture);
    }

    /// <summary>
    /// Creates the object with a RectTransform, which the cast in Rt relies on; an object made with
    /// a plain transform would throw there.
    /// </summary>
    private static GameObject Child(string name, GameObject parent) => GameObject.Create<RectTransform>(name, parent.Transform);

    private static RectTransform Rt(GameObject go) => (RectTransform)go.Transform;

    /// <summary>
    /// Both anchors are the same point, so SizeDelta is the real size, and the position runs from
    /// that point on the parent to the object's centre.
    /// </summary>
    private static void Rect(GameObject go, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = Rt(go);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static void Stretch(GameObject go) => Stretch(go, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Fills the parent. offsetMin counts from the lower left corner and offsetMax from the upper
    /// right, so an inset needs a positive minimum and a negative maximum: 60 and -60 leave 740 by
    /// 560 of a window of 860 by 680.
    /// </summary>
    private static void Stretch(GameObject go, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = Rt(go);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }
}
