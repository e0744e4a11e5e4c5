/*
 * Builds the race's end screen under a given panel and wires its parts into a RaceEndController.
 * Build lays out the backdrop, window, banner, result rows, statistics and buttons in turn, with
 * Row and StatsRows making the repeated pieces, and only then adds the controller, which needs
 * references to them. The laps view and the statistics view fill the same window, and the laps
 * view is the one left active. The finished screen is inactive when it is returned, together with
 * its buttons.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.RaceUi;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The end screen inside the popup layer's race-finished panel: the result banner in the winner's colour, then
/// alternately the winner and loser rows with their laps and the local player's statistics, and the buttons
/// that lead on.
/// </summary>
internal static class RaceEndScreen
{
    public const string ObjectName = "RaceEnd";
    public const string BannerName = "WinLoseContainer";
    /// <summary>
    /// These paths start at the RaceEnd root and repeat the names "Window", "Laps" and "Stats" that
    /// Build writes as literals, so a rename has to be made in both places.
    /// </summary>
    public const string LapsViewPath = "Window/Laps";
    public const string StatsViewPath = "Window/Stats";
    public const string BackdropPath = "Backdrop";

    private const int StatRows = 7;
    private static readonly Vector2 WindowSize = new(1180f, 860f);

    /// <summary>
    /// The host has two ways on, the guest only one. The caller gets the button components here,
    /// while the controller is given just their game objects.
    /// </summary>
    public sealed record Buttons(KovarinButton HostHome, KovarinButton HostPlayAgain, KovarinButton GuestHome);

    public static (RaceEndController End, Buttons Buttons) Build(Transform panel, RaceController race, RaceStatsController stats, RaceScreenLooks looks)
    {
        var root = Stretch(ObjectName, panel);
        Picture(Stretch(BackdropPath, root), null, new Color(0f, 0f, 0f, 0.55f)).GameObject.SetActive(false);
        var window = Centered("Window", root, Vector2.Zero, WindowSize);
        Picture(Stretch("Background", window), looks.Box, RaceScreenLooks.Panel, sliced: true);

        var banner = Place(BannerName, window, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(WindowSize.x, 180f));
        // Blue is only the starting colour; the image is handed to the controller as
        // ImgWinLoseContainer.
        var bannerImage = Picture(banner, looks.Box, RaceScreenLooks.Blue, sliced: true);
        var result = Label(Stretch("Result", banner), 96, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        var subtitle = Label(Place("Subtitle", window, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(900f, 60f)), 40,
            RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter);

        var laps = Stretch("Laps", window);
        var winner = Row(laps, "Winner", 90f, looks);
        var loser = Row(laps, "Loser", -90f, looks);
        var statsView = Stretch("Stats", window);
        var results = StatsRows(statsView);
        // Both views stretch over the window, so one has to be off or their texts would overlap.
        statsView.GameObject.SetActive(false);

        // The guest's button sits between the host's two, 220 from each, and all are 380 wide, so
        // it overlaps both. Only the host's pair or the guest's button can be on view at a time,
        // and none is hidden here.
        var buttons = new Buttons(
            Button("HostHome", window, new Vector2(0.5f, 0f), new Vector2(-220f, 90f), new Vector2(380f, 120f), looks,
                RaceScreenAnimators.ButtonController("end-home", RaceScreenLooks.PanelEdge), "button-home"),
            Button("HostPlayAgain", window, new Vector2(0.5f, 0f), new Vector2(220f, 90f), new Vector2(380f, 120f), looks,
                RaceScreenAnimators.ButtonController("end-again", RaceScreenLooks.Accent), "button-rematch"),
            Button("GuestHome", window, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(380f, 120f), looks,
                RaceScreenAnimators.ButtonController("end-guest-home", RaceScreenLooks.PanelEdge), "button-home"));

        var panelAnimator = root.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.EndPanelController());
        // Switched off before the controller is added, so the controller joins an inactive object
        // and the screen needs activating from outside.
        root.GameObject.SetActive(false);
        var end = root.GameObject.AddComponent<RaceEndController>(e =>
        {
            e.RaceController = race;
            e.RaceStatsController = stats;
            e.AnimationController = panelAnimator;
            e.ImgWinLoseContainer = bannerImage;
            e.TxtWinLose = result;
            e.LapsResultsText = subtitle;
            // Both lanes get the same car sprite, so a row's lane shows in the colour of its box,
            // not in the picture.
            e.OrangeCar = looks.Car;
            e.BlueCar = looks.Car;
            e.ImgContainerWinner = winner.Container;
            e.ImgCarWinner = winner.Car;
            e.TxtLapsWinner = winner.Laps;
            e.TxtYouWinner = winner.You;
            e.ImgContainerLoser = loser.Container;
            e.ImgCarLoser = loser.Car;
            e.TxtLapsLoser = loser.Laps;
            e.TxtYouLoser = loser.You;
            e.resultsTr = results;
            e.ButtonHostHome = buttons.HostHome.GameObject;
            e.ButtonHostPlayAgain = buttons.HostPlayAgain.GameObject;
            e.ButtonGuestHome = buttons.GuestHome.GameObject;
        });
        return (end, buttons);
    }

    /// <summary>
    /// Carries the parts of a row that Build passes on to the controller. The chip and the opponent
    /// label are left out, as only EndRowLabels uses them.
    /// </summary>
    private sealed record RowParts(Image Container, Image Car, Text Laps, Text You);

    /// <summary>A result row: a box in its car's colour with the car, the "you" marker and the lap count.</summary>
    private static RowParts Row(RectTransform parent, string name, float y, RaceScreenLooks looks)
    {
        // The shift of -40 moves the pair down, away from the banner: 90 becomes 50 and -90
        // becomes -130. The rows stay 180 apart and are 150 high, so 30 remains between them.
        var row = Centered(name, parent, new Vector2(0f, y - 40f), new Vector2(900f, 150f));
        var container = Picture(row, looks.Box, RaceScreenLooks.Orange, sliced: true);
        var car = Picture(Place("Car", row, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(190f, 120f)), looks.Car, RaceScreenLooks.TextPrimary);
        // The chip, the "you" text and the opponent label share one spot in the row. The chip is
        // made first so that the texts draw over it.
        var chip = Place("YouChip", row, new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(300f, 96f));
        Picture(chip, looks.Box, RaceScreenLooks.Panel, sliced: true);
        var you = Localized(Place("You", row, new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(300f, 80f)), "race-hud-you", 52,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        var opponent = Label(Place("Opponent", row, new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(360f, 80f)), 48,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        // Gets all three overlapping parts of the row. The "you" label has two users: this
        // component holds its game object, and the controller gets its Text through RowParts.
        row.GameObject.AddComponent<EndRowLabels>(l =>
        {
            l.You = you.GameObject;
            l.YouChip = chip.GameObject;
            l.Opponent = opponent;
        });
        var laps = Label(Place("Laps", row, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 130f)), 104,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "0");
        return new RowParts(container, car, laps, you);
    }

    /// <summary>Seven rows of statistics, each with a "Title" on the left and a "Value" on the right.</summary>
    private static Transform StatsRows(RectTransform parent)
    {
        var list = Centered("Results", parent, new Vector2(0f, -40f), new Vector2(900f, StatRows * 52f));
        for (int i = 0; i < StatRows; i++)
        {
            // Rows step down by their own height of 52, the first at -26 and the last, i = 6, at
            // -26 - 312 = -338, within a list 7 * 52 = 364 high. A new row height has to be
            // changed in each of these places.
            var row = Place("Row" + i, list, new Vector2(0.5f, 1f), new Vector2(0f, -26f - i * 52f), new Vector2(900f, 52f));
            // Title and value are 600 and 300 wide, which together fill the 900 of the row. Both
            // start without text.
            Label(Place("Title", row, new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(600f, 52f)), 38,
                RaceScreenLooks.TextSecondary, TextAnchor.MiddleLeft);
            Label(Place("Value", row, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(300f, 52f)), 38,
                RaceScreenLooks.TextPrimary, TextAnchor.MiddleRight);
        }
        // The list's children are the rows in index order; the controller receives it as
        // resultsTr, so extra children here would upset a walk over the rows.
        return list;
    }
}
