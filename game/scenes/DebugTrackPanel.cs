/*
 * Lays out a header and two lane rows and collects their widgets in a TrackDebugView on the same
 * panel. Build adds that view before the lanes, because Lane writes the widgets it creates into
 * the view's orange or blue fields. A simulator is optional: with one, extra buttons call it
 * directly and it receives the finished view; without one, those buttons are not created and the
 * view's AutoLap fields are null. The small helpers at the end fix sizes and fonts, so the callers
 * pass only positions, names and labels.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The debug overlay's panel of track values, shown while the cars are placed and during the race: per lane the
/// difficulty, laps, lap times, the three voltages, the lap progress bar, the pit lamps and the collected attack;
/// in the header the offered attack and a voltage slider read out in volts and binary. With the in-app simulator
/// it also carries the simulator's controls: auto lap, pass lap and crash per lane, and both cars into their pits.
/// </summary>
internal static class DebugTrackPanel
{
    /// <summary>
    /// The overlay shows a panel while its name holds the current screen's word, so the words here
    /// decide when this one appears and cannot be changed freely.
    /// </summary>
    public const string PanelName = "Panel race charging track";

    /// <summary>
    /// As wide as the overlay's column. The lane rows take their width from here, but the positions
    /// inside them are fixed numbers that do not follow a change.
    /// </summary>
    public static readonly Vector2 Size = new(880f, 330f);

    private const float LaneHeight = 150f;
    private const int Font = 24;
    private static readonly Color Ink = new Color32(230, 235, 245, 255);
    private static readonly Color Dim = new Color32(150, 160, 180, 255);
    private static readonly Color BarTrack = new Color32(50, 58, 80, 255);

    // The header is placed from the panel's top-left corner, a lane's lines from the middle of the lane's left edge.
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>
    /// Without a race controller the view gets null for both the controller and its attack button.
    /// </summary>
    public static TrackDebugView Build(RectTransform panel, RaceController? race, TrackSimulatorService? simulator, RaceScreenLooks looks)
    {
        Picture(panel, null, new Color32(10, 14, 24, 230));
        Text(panel, TopLeft, "Title", new Vector2(60f, -18f), 100f, "Track", Dim);
        // Created before the view so that the callback below can hand it over; the icon itself
        // starts switched off.
        var offered = Icon(panel, TopLeft, "AttackAvailable", new Vector2(150f, -18f));
        var view = panel.GameObject.AddComponent<TrackDebugView>(v =>
        {
            v.RaceController = race;
            v.LoopAttackButton = race?._loopAttackButton;
            v.AttackAvailable = offered;
        });
        VoltageReadout(panel, looks);
        Lane(panel, view, true, simulator, looks);
        Lane(panel, view, false, simulator, looks);
        if (simulator is not null)
        {
            // Comes after both Lane calls, so the simulator receives a view whose lane fields are
            // already filled.
            simulator.DebugView = view;
            Button(panel, TopLeft, "PlaceCarsInPit", new Vector2(795f, -18f), "Cars in pit", looks, simulator.PlaceCarsInPit);
        }
        return view;
    }

    /// <summary>
    /// Runs once per lane with the same layout; the flag selects the name, the vertical position,
    /// the colour, the simulator's handlers and the view's fields.
    /// </summary>
    private static void Lane(RectTransform panel, TrackDebugView view, bool orange, TrackSimulatorService? simulator, RaceScreenLooks looks)
    {
        string lane = orange ? "Orange" : "Blue";
        // The header takes the first 36. Orange starts at -36 and blue one lane lower at -186,
        // which puts the row centres at -111 and -261.
        float top = -36f - (orange ? 0f : LaneHeight);
        var row = Place(lane, panel, TopLeft, new Vector2(Size.x / 2f, top - LaneHeight / 2f), new Vector2(Size.x, LaneHeight));
        // Heights of the four lines measured from the middle of the row, because the Left anchor
        // lies at half height. With a lane height of 150 they are 57, 21, -5 and -43, or 18, 54,
        // 80 and 118 below the row's top.
        float a = LaneHeight / 2f - 18f, b = LaneHeight / 2f - 54f, c = LaneHeight / 2f - 80f, d = LaneHeight / 2f - 118f;
        Text(row, Left, "Lane", new Vector2(60f, a), 110f, lane.ToUpperInvariant(), RaceScreenLooks.LaneColor(orange));
        var difficulty = Text(row, Left, "AIDifficulty", new Vector2(180f, a), 110f, "", Dim);
        var laps = Text(row, Left, "LapCounter", new Vector2(270f, a), 60f, "00", Ink);
        var current = Text(row, Left, "CurrentLapTime", new Vector2(420f, a), 220f, "", Ink);
        var last = Text(row, Left, "LastLapTime", new Vector2(640f, a), 220f, "", Dim);
        var collected = Icon(row, Left, "AttackCollected", new Vector2(820f, a));
        Text(row, Left, "VoltageLabel", new Vector2(40f, b), 70f, "rec", Dim);
        var recorded = Text(row, Left, "Voltage", new Vector2(150f, b), 150f, "", Ink);
        Text(row, Left, "EstimateLabel", new Vector2(320f, b), 70f, "est", Dim);
        var estimate = Text(row, Left, "VoltageEstimate", new Vector2(430f, b), 150f, "", Ink);
        Text(row, Left, "TooSlowLabel", new Vector2(600f, b), 70f, "slow", Dim);
        var tooSlow = Text(row, Left, "VoltageTooSlow", new Vector2(710f, b), 150f, "", Ink);
        var progress = Bar(row, new Vector2(440f, c), orange, looks);

        // This button and the next act as indicators: they get no press action, only a lamp, and
        // are handed to the view.
        var pitDown = Button(row, Left, "PitDown", new Vector2(90f, d), "Pit down", looks, null);
        var inPit = Button(row, Left, "IsInPit", new Vector2(260f, d), "In pit", looks, null);
        Lamp(pitDown);
        Lamp(inPit);
        // Stays null without a simulator and is stored in the view like that, so code using the
        // view's AutoLap fields must allow for null.
        KovarinButton? autoLap = null;
        if (simulator is not null)
        {
            autoLap = Toggle(row, Left, "AutoLap", new Vector2(430f, d), "Auto lap", looks,
                orange ? simulator.DebugBtnEvt_AutoLapToggle_Orange : simulator.DebugBtnEvt_AutoLapToggle_Blue);
            // A plain button, since passing a lap is a single event; auto lap and crash are
            // states, so they use Toggle and their handlers receive a bool.
            Button(row, Left, "PassLap", new Vector2(600f, d), "Pass lap", looks,
                orange ? simulator.DebugBtnEvt_PassLap_Orange : simulator.DebugBtnEvt_PassLap_Blue);
            Toggle(row, Left, "Crash", new Vector2(770f, d), "Crash", looks, orange ? simulator.DebugBtn_CrashCar_Orange : simulator.DebugBtn_CrashCar_Blue);
        }

        // The view has separate fields for each lane, so the two branches must list the same
        // widgets; one left out of a branch leaves that lane's field unassigned.
        if (orange)
        {
            (view.AIDifficulty_Orange, view.LapCounter_Orange, view.CurrentLapTime_Orange, view.LastLapTime_Orange) = (difficulty, laps, current, last);
            (view.Voltage_Orange, view.VoltageEstimate_Orange, view.VoltageTooSlow_Orange) = (recorded, estimate, tooSlow);
            (view.PitDown_Orange, view.IsInPit_Orange, view.AutoLap_Orange) = (pitDown, inPit, autoLap);
            (view.ProgressImg_Orange, view.AttackCollected_Orange) = (progress, collected);
        }
        else
        {
            (view.AIDifficulty_Blue, view.LapCounter_Blue, view.CurrentLapTime_Blue, view.LastLapTime_Blue) = (difficulty, laps, current, last);
            (view.Voltage_Blue, view.VoltageEstimate_Blue, view.VoltageTooSlow_Blue) = (recorded, estimate, tooSlow);
            (view.PitDown_Blue, view.IsInPit_Blue, view.AutoLap_Blue) = (pitDown, inPit, autoLap);
            (view.ProgressImg_Blue, view.AttackCollected_Blue) = (progress, collected);
        }
    }

    /// <summary>A slider over the status packet's nine-bit ADC range, read out in volts and in binary.</summary>
    private static void VoltageReadout(RectTransform panel, RaceScreenLooks looks)
    {
        var rt = Place("VoltageSlider", panel, TopLeft, new Vector2(320f, -18f), new Vector2(220f, 24f));
        // The track image has to accept raycasts, as it is the surface the pointer hits when the
        // slider is dragged.
        Picture(rt, looks.Box, BarTrack, sliced: true).RaycastTarget = true;
        var fill = Stretch("Fill", rt);
        Picture(fill, looks.Box, RaceScreenLooks.Accent, sliced: true);
        var dec = Text(panel, TopLeft, "DecVoltage", new Vector2(480f, -18f), 70f, "", Ink);
        var bin = Text(panel, TopLeft, "BinVoltage", new Vector2(625f, -18f), 210f, "", Dim);
        bin.FontSize = 18;
        rt.GameObject.AddComponent<Slider>(s =>
        {
            // The highest nine-bit value, 2^9 - 1, which is 111111111 in binary.
            s.MaxValue = 511f;
            s.FillRect = fill;
        });
        // Shares the object with the Slider and is added after it, so the Slider is already there
        // when this component arrives.
        rt.GameObject.AddComponent<VoltageSlider>(v =>
        {
            v.TextBox_DecVoltage = dec;
            v.TextBox_BinVoltage = bin;
        });
    }

    /// <summary>
    /// The position is the centre of the box while the text is left-aligned, so it starts half the
    /// width further left: the title at 60 with width 100 begins at 10. Changing a width therefore
    /// moves the start of the text as well.
    /// </summary>
    private static Text Text(RectTransform parent, Vector2 anchor, string name, Vector2 at, float width, string content, Color color) =>
        Label(Place(name, parent, anchor, at, new Vector2(width, 34f)), Font, color, TextAnchor.MiddleLeft, content);

    /// <summary>
    /// Starts inactive and without a sprite, so nothing shows until the holder of the returned
    /// image gives it one and activates it.
    /// </summary>
    private static Image Icon(RectTransform parent, Vector2 anchor, string name, Vector2 at)
    {
        var icon = Picture(Place(name, parent, anchor, at, new Vector2(36f, 36f)), null, Color.White);
        icon.GameObject.SetActive(false);
        return icon;
    }

    /// <summary>The fill of a lane's progress bar: blue grows from the left, orange from the right.</summary>
    private static RectTransform Bar(RectTransform row, Vector2 at, bool orange, RaceScreenLooks looks)
    {
        var track = Place("Progress", row, new Vector2(0f, 0.5f), at, new Vector2(840f, 12f));
        Picture(track, looks.Box, BarTrack, sliced: true);
        var fill = Stretch("ProgressImg", track);
        // Both x anchors begin on the same edge, which makes the fill zero wide: 1 and 1 for
        // orange, 0 and 0 for blue. Blue is widened by raising AnchorMax.x and orange by lowering
        // AnchorMin.x; half progress is 0 to 0.5 for blue and 0.5 to 1 for orange.
        fill.AnchorMin = orange ? new Vector2(1f, 0f) : Vector2.Zero;
        fill.AnchorMax = orange ? Vector2.One : new Vector2(0f, 1f);
        Picture(fill, looks.Box, RaceScreenLooks.LaneColor(orange), sliced: true);
        return fill;
    }

    private static KovarinButton Button(RectTransform parent, Vector2 anchor, string name, Vector2 at, string label, RaceScreenLooks looks, Action? pressed)
    {
        var button = DevButtons.Button(name, parent, anchor, at, new Vector2(160f, 40f), looks, label, pressed);
        // Shrinks the label to suit the small 160 by 40 button; if no label is found at that path,
        // the button keeps its font.
        if (button.Transform.Find(RaceUi.LabelPath)?.GameObject.GetComponent<Engine.UI.Text>() is { } text) text.FontSize = 22;
        return button;
    }

    /// <summary>
    /// Passes no press action, because the switch reports through OnToggle, which also tells the
    /// handler the new state.
    /// </summary>
    private static KovarinButton Toggle(RectTransform parent, Vector2 anchor, string name, Vector2 at, string label, RaceScreenLooks looks, Action<bool> toggled)
    {
        var button = Button(parent, anchor, name, at, label, looks, null);
        button.IsToggle = true;
        button.OnToggle.AddListener(toggled);
        Lamp(button);
        return button;
    }

    /// <summary>
    /// Puts a small dot at the button's left edge, covering 7 to 21 from it, and links it to the
    /// button through a ToggleLamp. The dot begins in the disabled colour.
    /// </summary>
    private static void Lamp(KovarinButton button)
    {
        var lamp = Picture(Place("Lamp", button.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(14f, 14f)), null, RaceScreenLooks.Disabled);
        button.GameObject.AddComponent<ToggleLamp>(l =>
        {
            l.Button = button;
            l.Lamp = lamp;
        });
    }
}
