using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.RaceUi;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The race screen's heads-up display, laid out on the landscape window: a panel per lane in the top corners
/// (owner, lap count, battery, red flag), the lap target and the pause button between them, the stoplight in the
/// middle, the pit button bottom-left and the loop-and-attack button bottom-right, and the pause panel.
/// </summary>
internal static class RaceHud
{
    public const string OrangePanelName = "OrangeLane";
    public const string BluePanelName = "BlueLane";
    public const string LapCountName = "LapCount";

    public static readonly Vector2 LanePanelSize = new(560f, 300f);
    public static readonly Vector2 LanePanelOffset = new(320f, -190f);
    public static readonly Vector2 ActionButtonSize = new(380f, 170f);
    public static readonly Vector2 ActionButtonOffset = new(250f, 150f);
    private const float HeaderHeight = 72f;

    /// <summary>What one lane panel holds for the race's wiring.</summary>
    public sealed record Lane(Text Owner, Text LapCount, Animator RedFlag, BatteryController Battery);

    /// <summary>A lane's panel: the owner's name on a lane-coloured header, the lap count large, its battery gauge at the side.</summary>
    public static Lane LanePanel(Transform parent, bool orange, bool mine, RaceScreenLooks looks)
    {
        float side = orange ? 1f : -1f;
        var panel = Place(orange ? OrangePanelName : BluePanelName, parent, new Vector2(orange ? 0f : 1f, 1f),
            new Vector2(side * LanePanelOffset.x, LanePanelOffset.y), LanePanelSize);
        Picture(Stretch("Background", panel), looks.Box, RaceScreenLooks.Panel, sliced: true);
        var header = Place("Header", panel, new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight / 2f), new Vector2(LanePanelSize.x, HeaderHeight));
        Picture(header, looks.Box, RaceScreenLooks.LaneColor(orange), sliced: true);
        // The race lanes' component names the owner by the race settings.
        var owner = Label(Stretch("Owner", header), 44, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);

        var laps = Label(Place(LapCountName, panel, new Vector2(0.5f, 0f), new Vector2(-50f, 120f), new Vector2(300f, 190f)), 150,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "0");
        var word = Label(Place("LapsLabel", panel, new Vector2(0.5f, 0f), new Vector2(-50f, 26f), new Vector2(300f, 44f)), 34,
            RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter);
        panel.GameObject.AddComponent<LapWord>(w =>
        {
            w.Count = laps;
            w.Word = word;
        });

        var battery = Battery(panel, mine, looks);
        var flag = RedFlag(panel, orange, looks);
        return new Lane(owner, laps, flag, battery);
    }

    /// <summary>The lap target between the lane panels.</summary>
    public static Text LapTarget(Transform parent, RaceScreenLooks looks)
    {
        var box = Place("LapTarget", parent, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(260f, 180f));
        Picture(Stretch("Background", box), looks.Box, RaceScreenLooks.Panel, sliced: true);
        Localized(Place("Label", box, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(250f, 50f)), "race-hud-target", 34,
            RaceScreenLooks.TextSecondary, TextAnchor.MiddleCenter);
        return Label(Place("Target", box, new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(250f, 110f)), 96,
            RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "0");
    }

    /// <summary>
    /// A battery gauge at the panel's side: the fill grows from the bottom of its frame; the gauge's animator sets
    /// the colour blend from the charge levels (low red, middle amber, high and full green).
    /// </summary>
    private static BatteryController Battery(RectTransform panel, bool mine, RaceScreenLooks looks)
    {
        var gauge = Place("Battery", panel, new Vector2(1f, 0f), new Vector2(-80f, 108f), new Vector2(74f, 176f));
        var frame = Picture(Stretch("Frame", gauge), looks.Box, RaceScreenLooks.BatteryMid, sliced: true);
        var inner = Stretch("Inner", gauge);
        inner.OffsetMin = new Vector2(8f, 8f);
        inner.OffsetMax = new Vector2(-8f, -8f);
        Picture(inner, looks.Box, RaceScreenLooks.Panel, sliced: true);
        var fill = (RectTransform)GameObject.Create<RectTransform>("Fill", gauge.Transform).Transform;
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(1f, 0f);
        fill.Pivot = new Vector2(0.5f, 0f);
        // 14 in from the frame's sides and bottom.
        fill.AnchoredPosition = new Vector2(0f, 14f);
        fill.SizeDelta = new Vector2(-28f, 148f);
        Picture(fill, null, RaceScreenLooks.BatteryCharged);
        var animator = gauge.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.BatteryController());
        gauge.GameObject.AddComponent<BatteryView>(v =>
        {
            v.Fill = fill;
            v.Frame = frame;
            v.StartHeight = 4f;
            v.EmptyColor = RaceScreenLooks.BatteryEmpty;
            v.MidColor = RaceScreenLooks.BatteryMid;
            v.ChargedColor = RaceScreenLooks.BatteryCharged;
            v.ColorBlendEmptyToFull = 1f;
            v.BatteryAnimator = animator;
        });
        return gauge.GameObject.AddComponent<BatteryController>(c =>
        {
            c.Car = mine ? Ownership.Mine : Ownership.Theirs;
            // A little more of the gauge for the upper charge, where the cars spend most of a race.
            c.ChargeCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.6f), new Keyframe(1f, 1f));
        });
    }

    private static Animator RedFlag(RectTransform panel, bool orange, RaceScreenLooks looks)
    {
        var flag = Place("RedFlag", panel, new Vector2(orange ? 1f : 0f, 1f), new Vector2(orange ? 50f : -50f, -HeaderHeight / 2f), new Vector2(84f, 84f));
        Picture(Stretch(RaceScreenAnimators.YellowPath, flag), looks.Flag, RaceScreenLooks.FlagYellow).GameObject.SetActive(false);
        Picture(Stretch(RaceScreenAnimators.RedPath, flag), looks.Flag, RaceScreenLooks.FlagRed).GameObject.SetActive(false);
        return flag.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.RedFlagController());
    }

    /// <summary>The round pause button under the lap target.</summary>
    public static KovarinButton PauseButton(Transform controls, RaceScreenLooks looks)
    {
        var rt = Place("PauseButton", controls, new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(120f, 120f));
        rt.GameObject.AddComponent<CanvasGroup>();
        Picture(Stretch(FacePath, rt), looks.Disc, RaceScreenLooks.Accent);
        Picture(Centered(LabelPath, rt, Vector2.Zero, new Vector2(64f, 64f)), looks.PauseBars, RaceScreenLooks.TextPrimary);
        rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.ButtonController("race-pause-button", RaceScreenLooks.Accent));
        return rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
    }

    /// <summary>The stoplight in the middle of the screen; its lights show only while it counts down.</summary>
    public static StoplightView Stoplight(Transform parent, RaceScreenLooks looks)
    {
        var root = Centered("Stoplight", parent, new Vector2(0f, -40f), new Vector2(360f, 360f));
        var lights = Stretch(RaceScreenAnimators.LightsPath, root);
        float size = RaceScreenAnimators.StoplightSize;
        var fill = Picture(Centered("Fill", lights, Vector2.Zero, new Vector2(size, size)), looks.Disc, RaceScreenLooks.StopRed);
        Picture(Centered("Rim", lights, Vector2.Zero, new Vector2(size + 40f, size + 40f)), looks.Ring, RaceScreenLooks.TextPrimary);
        var numberRt = Centered("Number", lights, new Vector2(0f, 6f), new Vector2(size, size));
        var number = Label(numberRt, 180, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "3");
        // The start word ("GO!") is wider than a digit: it may run past the light rather than wrap.
        number.HorizontalOverflow = HorizontalWrapMode.Overflow;
        numberRt.GameObject.AddComponent<CountdownNumber>(n => n.Value = RaceScreenAnimators.CountdownSeconds);
        lights.GameObject.SetActive(false);
        root.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.StoplightController());
        return root.GameObject.AddComponent<StoplightView>(v =>
        {
            v.Fill = fill;
            v.Number = number;
        });
    }
}
