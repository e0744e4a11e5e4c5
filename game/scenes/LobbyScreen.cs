/*
 * Builds the lobby as three sibling panels under one root: the settings chooser, the track pairing
 * and the guest's wait. LobbyPanels on the root holds them together with the app. The chooser's
 * option lists are ordered from the current RaceSettings while Build runs, so the settings must be
 * in place before it is called. Row makes a carousel with its label and buttons, LabelPage the
 * templates of the pages it shows, and LobbySettingsView ties each list to its carousel.
 * Components are created before the listeners that call their methods.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The lobby: three carousels (the computer's difficulty, the host's colour, the laps to win) with previous and
/// next buttons, and the button that confirms them. The first page of each list is what a race takes unless the
/// player turns the carousel; a choice from the command line comes first.
/// </summary>
internal static class LobbyScreen
{
    public static readonly int[] LapChoices = [5, 10, 20, 30, 50];

    private const float RowWidth = 1200f;
    private const float RowHeight = 150f;
    private const float ElementWidth = 460f;
    private const float ElementHeight = 110f;

    /// <summary>
    /// Each pose is an x offset, a scale and an alpha. The alpha is 0 for all but the front, so a
    /// row at rest shows one page and its neighbours fade in as they move to the middle.
    /// </summary>
    private static readonly CarouselCycle Cycle = new(Front: (0f, 1f, 1f), Left: (-330f, 0.6f, 0f), Right: (330f, 0.6f, 0f), Behind: (0f, 0.4f, 0f));

    /// <summary>The lobby's parts: the settings (the host's, or a single player's), the track pairing before them, the guest's wait.</summary>
    public sealed record Parts(RectTransform Panel, LobbySettingsView View, KovarinButton Confirm, PairingController Pairing, LobbyPanels Panels);

    public static Parts Build(Transform parent, RaceScreenLooks looks, MobileApp app)
    {
        var lobby = AppScreens.Panel(nameof(MobileAppState.Lobby), parent);
        // The chooser is a child of the lobby and not the lobby itself, so it can be hidden while
        // the pairing or the waiting panel shows.
        var panel = Stretch("Chooser", lobby);
        AppScreens.Title(panel, "lobby-settings-title");
        RaceSettings preset = RaceSettings.I;

        // The preset comes first and the others keep their order: with HARD set, the pages are
        // HARD, EASY, MEDIUM. ToList fixes the order now, so a later change of the settings does
        // not reorder the pages.
        var difficulties = Ordered([RaceSettings.Difficulty.EASY, RaceSettings.Difficulty.MEDIUM, RaceSettings.Difficulty.HARD], preset.AIDifficulty)
            .Select(d => new DifficultyPageData { Difficulty = d, PagePrefab = LabelPage("difficulty-" + d, DifficultyKey(d), null) }).ToList();
        // The colours are not reordered by a preset: orange is the first page.
        var colors = new[] { PlayerColor.Orange, PlayerColor.Blue }
            .Select(c => new HostColorPageData { PlayerColor = c, PagePrefab = LabelPage("color-" + c, c == PlayerColor.Orange ? "lobby-color-orange" : "lobby-color-blue", null) })
            .ToList();
        // A preset outside the list is added as a page of its own: 7 gives 7, 5, 10, 20, 30, 50,
        // while 20 gives 20, 5, 10, 30, 50. A preset below 1 is not added and leaves the list as
        // it stands. A count of 1 takes the singular word.
        var laps = Ordered(preset.LapCount >= 1 && !LapChoices.Contains(preset.LapCount) ? [preset.LapCount, .. LapChoices] : LapChoices, preset.LapCount)
            .Select(n => new MaxLapsPageData { MaxLaps = n, PagePrefab = LabelPage("laps-" + n, n == 1 ? "lobby-lap" : "lobby-laps", n) }).ToList();

        var difficulty = Row(panel, "Difficulty", "lobby-difficulty", 220f, looks);
        var color = Row(panel, "HostColor", "lobby-host-color", 40f, looks);
        var lapCount = Row(panel, "Laps", "lobby-max-laps", -140f, looks);
        var view = panel.GameObject.AddComponent<LobbySettingsView>(v =>
        {
            v.IsSinglePlayer = true;
            v.DifficultyOptions = difficulties;
            v.DifficultyCarousel = difficulty;
            v.HostPlayerOptions = colors;
            v.HostPlayerColorCarousel = color;
            v.LapCountOptions = laps;
            v.LapCountCarousel = lapCount;
        });
        // The button is made after the view because it binds the view's confirm method.
        var confirm = AppScreens.CenterButton("ConfirmButton", panel, -340f, looks, "button-next", view.BtnEvent_ConfirmRaceSettings);

        var pairing = Pairing(lobby, looks);
        var waiting = Stretch("Waiting", lobby);
        AppScreens.Title(waiting, "lobby-settings-title");
        AppScreens.Body(waiting, "WaitingForHost", "lobby-waiting-host", new Vector2(0f, 40f), new Vector2(1400f, 200f));
        var panels = lobby.GameObject.AddComponent<LobbyPanels>(p =>
        {
            p.App = app;
            p.Settings = view;
            p.Chooser = panel.GameObject;
            p.Pairing = pairing.GameObject;
            p.Waiting = waiting.GameObject;
        });
        return new Parts(lobby, view, confirm, pairing, panels);
    }

    private const float HelpWidth = 1300f;
    private const float HelpHeight = 330f;

    /// <summary>
    /// The track pairing: its title, the scan's bar, the two tabs and their help texts side by side, 1500 units
    /// apart behind a mask that shows one.
    /// </summary>
    private static PairingController Pairing(RectTransform lobby, RaceScreenLooks looks)
    {
        var panel = Stretch("Pairing", lobby);
        AppScreens.Title(panel, "pairing-title");
        var bar = AppScreens.Bar("ProgressBar", panel, new Vector2(0f, 250f), new Vector2(1000f, 40f), looks, RaceScreenLooks.Accent);
        // Both tabs are made without an action, since the controller that handles them needs them
        // first; the listeners are added at the end.
        var steps = AppScreens.Button("ConnectionStepsTab", panel, new Vector2(0.5f, 0.5f), new Vector2(-330f, 130f), new Vector2(620f, 110f), looks,
            "pairing-tab-steps", null, AppScreens.SecondaryButton);
        var trouble = AppScreens.Button("TroubleshootingTab", panel, new Vector2(0.5f, 0.5f), new Vector2(330f, 130f), new Vector2(620f, 110f), looks,
            "pairing-tab-troubleshooting", null, AppScreens.SecondaryButton);
        steps.IsToggle = trouble.IsToggle = true;
        var window = Centered("Help", panel, new Vector2(0f, -150f), new Vector2(HelpWidth, HelpHeight));
        Picture(Stretch("Background", window), looks.Box, AppScreens.Card, sliced: true);
        window.GameObject.AddComponent<RectMask2D>();
        // The content is as large as the window and carries both texts, so moving this one rect
        // slides them together under the mask.
        var content = Place("InfoContent", window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HelpWidth, HelpHeight));
        HelpText(content, "ConnectionSteps", "pairing-steps-body", 0f);
        // The text stands at the negative of the controller's position for it, so content moved to
        // that position brings the text to the window's centre: the two add up to 0. At 1500 units
        // away, the 1220 wide text begins 890 from the centre, outside the window's edge at 650.
        HelpText(content, "Troubleshooting", "pairing-troubleshooting-body", -PairingController.TroubleshootingPos);
        var controller = panel.GameObject.AddComponent<PairingController>(c =>
        {
            c.ProgressBar = bar;
            c.InfoContent = content;
            c.ConnectionSteps = steps;
            c.Troubleshooting = trouble;
        });
        steps.OnUp.AddListener(controller.BtnEvent_DoConnectionSteps);
        trouble.OnUp.AddListener(controller.BtnEvent_DoTroubleshooting);
        return controller;
    }

    /// <summary>
    /// The text box is 1220 by 290, which leaves a margin of 40 units at the sides and 20 above and
    /// below.
    /// </summary>
    private static void HelpText(RectTransform content, string name, string key, float x) =>
        Localized(Centered(name, content, new Vector2(x, 0f), new Vector2(HelpWidth - 80f, HelpHeight - 40f)), key, AppScreens.BodyFontSize,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleLeft);

    /// <summary>
    /// Works on a copy, so the shared LapChoices array keeps its order. When the wanted value is
    /// not among the choices, Remove returns false and the order stays unchanged.
    /// </summary>
    private static IEnumerable<T> Ordered<T>(IEnumerable<T> choices, T first) where T : notnull
    {
        var list = choices.ToList();
        if (list.Remove(first)) list.Insert(0, first);
        return list;
    }

    /// <summary>
    /// Any value other than EASY and MEDIUM gets the hard key.
    /// </summary>
    private static string DifficultyKey(RaceSettings.Difficulty difficulty) => difficulty switch
    {
        RaceSettings.Difficulty.EASY => "lobby-difficulty-easy",
        RaceSettings.Difficulty.MEDIUM => "lobby-difficulty-medium",
        _ => "lobby-difficulty-hard",
    };

    /// <summary>A page template: one label, the localised text of <paramref name="key"/>, with the number before it when given.</summary>
    private static Prefab LabelPage(string name, string key, int? number) => new(name, parent =>
    {
        var go = GameObject.Create<RectTransform>("Page", parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        var text = Label(rt, 48, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        // LobbyPageLabel writes its text in OnEnable, from these fields. They are set in the
        // callback for that reason; a value changed later would show at the next enabling.
        go.AddComponent<LobbyPageLabel>(l =>
        {
            l.Text = text;
            l.Key = key;
            l.Number = number;
        });
        return go;
    });

    private static KovarinCarousel Row(RectTransform panel, string name, string labelKey, float y, RaceScreenLooks looks)
    {
        // The row is 1700 wide. The label takes the left 400 units, and the carousel sits 200
        // right of the row's centre to make room for it.
        var row = Centered(name, panel, new Vector2(0f, y), new Vector2(RowWidth + 500f, RowHeight));
        Localized(Place("Label", row, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(400f, RowHeight)), labelKey, 44,
            RaceScreenLooks.TextSecondary, TextAnchor.MiddleLeft);
        var area = Place("Carousel", row, new Vector2(0.5f, 0.5f), new Vector2(200f, 0f), new Vector2(ElementWidth, RowHeight));
        area.GameObject.AddComponent<NonDrawingGraphic>();
        for (int i = 0; i < KovarinCarousel.ElementCount; i++) Element(area, i, looks);
        area.GameObject.AddComponent<LegacyAnimation>(a => a.Clip = Cycle.Clip("lobby-cycle-" + name));

        // The two buttons stand 360 units to either side of the carousel's centre at 200, hence
        // -160 and 560. They start without an action because the carousel takes them as fields and
        // is made after them.
        var previous = AppScreens.Button("Previous", row, new Vector2(0.5f, 0.5f), new Vector2(-160f, 0f), new Vector2(120f, 110f), looks, "lobby-previous", null,
            AppScreens.SecondaryButton);
        var next = AppScreens.Button("Next", row, new Vector2(0.5f, 0.5f), new Vector2(560f, 0f), new Vector2(120f, 110f), looks, "lobby-next", null,
            AppScreens.SecondaryButton);
        // Added after the page elements and the animation are on the area. One page of travel
        // equals one element's width, 460, and the front element takes the last child index, which
        // draws over its siblings.
        var carousel = area.GameObject.AddComponent<KovarinCarousel>(c =>
        {
            c.PageSpacing = (int)ElementWidth;
            c.HierarchyIdxForFrontElement = KovarinCarousel.ElementCount - 1;
            c.PreviousButton = previous;
            c.NextButton = next;
            c.IsBookEnded = false;
        });
        previous.OnUp.AddListener(carousel.ButtonEvt_Previous);
        next.OnUp.AddListener(carousel.ButtonEvt_Next);
        return carousel;
    }

    /// <summary>
    /// Each element starts in the pose the cycle gives its index, so the row looks right before the
    /// animation has run. The page's content goes in the container, made after the face so that it
    /// draws over the card; the canvas group on their parent fades both together.
    /// </summary>
    private static void Element(RectTransform area, int index, RaceScreenLooks looks)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("E" + index, area).Transform;
        rt.SizeDelta = new Vector2(ElementWidth, ElementHeight);
        var start = Cycle.StartPose(index);
        rt.AnchoredPosition = new Vector2(start.X, 0f);
        rt.LocalScale = new Vector3(start.Scale, start.Scale, 1f);
        Picture(Stretch("Face", rt), looks.Box, AppScreens.Card, sliced: true);
        var container = Stretch("Container", rt);
        rt.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = start.Alpha);
        rt.GameObject.AddComponent<LobbySettingsCarouselPage>(p => p.Container = container);
    }



}
