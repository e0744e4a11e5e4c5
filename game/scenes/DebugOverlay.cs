/*
 * Builds the developer overlay in code as one tree of UI objects under the given parent. Build
 * creates a root that carries the canvas and the DebugService, hangs a full-size group below it
 * and lets one helper fill each region of that group. The wiring runs both ways: buttons and input
 * fields call the service's methods, and the created objects are stored in the service's fields.
 * The service therefore has to exist before a helper runs. At the end only the group is switched
 * off, so the overlay starts hidden while the root and the hit area stay active to open it again.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The hidden developer overlay above every other layer: a hit area in the bottom-left corner (four quick clicks
/// show or hide it), the status lines, the tunables, the per-screen panels of fake events, the race's track values
/// (with the in-app simulator's controls when it runs), the log and the property editor.
/// </summary>
internal static class DebugOverlay
{
    /// <summary>
    /// Goes to the overlay's own canvas; another canvas must stay below this number to be covered
    /// by the overlay.
    /// </summary>
    public const int SortingOrder = 200;
    public const string GroupName = "DebugGroup";

    /// <summary>The hit area's size in reference pixels, in the canvas's bottom-left corner.</summary>
    public static readonly Vector2 HitAreaSize = new(160f, 160f);

    private static readonly Color Shade = new Color32(0, 0, 0, 200);
    private static readonly Color FieldFace = new Color32(40, 48, 70, 255);
    private static readonly Color Ink = new Color32(230, 235, 245, 255);
    /// <summary>
    /// Applies to the rows of the property editor only; the rows of tunables use their own height
    /// of 46.
    /// </summary>
    private const float RowHeight = 60f;

    // Two columns on the window's landscape canvas: the controls on the left, the log and the console on the right.
    private const float Left = 0.27f;
    /// <summary>
    /// Left and Right are fractions of the group's width and mark the middle of each column, not
    /// its edge.
    /// </summary>
    private const float Right = 0.75f;
    /// <summary>
    /// The column centres lie 0.48 of the width apart, so the columns stay clear of each other only
    /// on a canvas wider than 880 / 0.48, about 1833 reference pixels.
    /// </summary>
    private const float ColumnWidth = 880f;

    /// <summary>
    /// Both optional arguments may be null: without an app the track panel gets no race controller,
    /// and without a simulator it leaves out the simulator's controls. The returned service sits on
    /// the root object, not on the group it shows and hides.
    /// </summary>
    public static DebugService Build(Transform parent, MobileApp? app, TrackSimulatorService? simulator = null)
    {
        var looks = new RaceScreenLooks();
        var root = GameObject.Create<RectTransform>("DebugService", parent);
        root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        SceneCanvas.AddReferenceScaler(root);
        var service = root.AddComponent<DebugService>(d => d.MobileApp = app);

        // Everything that should vanish with the overlay must be placed under this group; anything
        // put directly on the root stays visible when the overlay is closed.
        var group = Stretch(GroupName, root.Transform);
        Picture(group, null, Shade);
        service.DebugGroup = group.GameObject;
        service.DebugText = Label(Place("DebugText", group, anchor: new Vector2(Left, 0.95f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 80f)),
            24, Ink, TextAnchor.UpperLeft);
        service.ConnectedStatus = Label(Place("ConnectedStatus", group, anchor: new Vector2(Left, 0.89f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 50f)),
            32, Ink, TextAnchor.MiddleLeft, "Disconnected");

        Tunables(group, service);
        Panels(group, service, looks);
        var track = Place(DebugTrackPanel.PanelName, group, anchor: new Vector2(Right, 0.462f), offset: Vector2.Zero, size: DebugTrackPanel.Size);
        DebugTrackPanel.Build(track, app?.RaceController, simulator, looks);
        // Joins the same list as the two button panels, so the track panel is shown or hidden by
        // the words in its name as they are.
        service.DebugPanels.Add(track.GameObject);
        Log(group, service, looks);
        service.DebugPropertiesView = PropertyEditor(group);
        Console(group, root);

        // Parented to the root because a child of the group would be switched off together with
        // it, and no click could then bring the overlay back. The offset of half the size moves
        // the centre to (80, 80), so the area covers 0 to 160 on both axes, flush with the corner.
        var hit = Place("DebugHitArea", root.Transform, anchor: Vector2.Zero, offset: HitAreaSize / 2f, size: HitAreaSize);
        hit.GameObject.AddComponent<DebugHitArea>(h => h.Service = service);
        group.GameObject.SetActive(false);
        return service;
    }

    private static void Tunables(RectTransform group, DebugService service)
    {
        // Rows step down by 0.05 of the height: index 0 lies at 0.82 and index 4 at 0.62. Inside a
        // row the label covers 0 to 520 and the input 540 to 880, which leaves a gap of 20.
        InputField Row(int index, string label, Action<InputField>? set)
        {
            var row = Place(label, group, anchor: new Vector2(Left, 0.82f - 0.05f * index), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 46f));
            Label(Place("Label", row, anchor: new Vector2(0f, 0.5f), offset: new Vector2(260f, 0f), size: new Vector2(520f, 46f)), 30, Ink, TextAnchor.MiddleLeft, label);
            var field = Field(Place("Input", row, anchor: new Vector2(1f, 0.5f), offset: new Vector2(-170f, 0f), size: new Vector2(340f, 44f)));
            // The handler receives the whole field instead of the text the event delivers, so it
            // can read the input and also write to it. A null handler leaves OnEndEdit untouched.
            if (set is not null) field.OnEndEdit = _ => set(field);
            return field;
        }
        service.InputFields.AttackPenalty = Row(0, "Attack penalty", service.DebugBtn_SetAttackPenalty);
        service.InputFields.AttackRespawnRate = Row(1, "Attack respawn", service.DebugBtn_SetAttackRespawn);
        service.InputFields.LoopCountdown = Row(2, "Loop cooldown", service.DebugBtn_SetLoopCountdown);
        service.InputFields.NetDisconnectTimeout = Row(3, "Net timeout (ms)", service.DebugBtn_SetNetworkTimeout);
        // Has no handler, so finishing an edit calls nothing; the typed value can only be reached
        // through InputFields.MaxLap.
        service.InputFields.MaxLap = Row(4, "Max lap offset", null);
    }

    private static void Panels(RectTransform group, DebugService service, RaceScreenLooks looks)
    {
        // The height of 270 holds three button rows of 90, that is six buttons; a seventh in one
        // panel would fall below the area.
        var area = Place("Buttons", group, anchor: new Vector2(Left, 0.44f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 270f));
        // A panel shows while its name holds the current screen's word.
        var race = Stretch("Panel race charging scan reveal", area);
        // Fills the same area as the race panel. The two names must not share a screen word, or
        // both panels would show on top of each other.
        var lobby = Stretch("Panel home players searching lobby default", area);
        service.DebugPanels.Add(race.GameObject);
        service.DebugPanels.Add(lobby.GameObject);

        // Lays buttons out in two columns, even indices left and odd ones right, moving down a row
        // after each pair. Index 3 gives column 0.75 and row 3 / 2 = 1, so its centre is 45 + 90 =
        // 135 below the top. The name is used as the visible label too, so renaming a button
        // changes its text.
        KovarinButton B(RectTransform parent, string name, int index, Action pressed) =>
            DevButtons.Button(name, parent, new Vector2(index % 2 == 0 ? 0.25f : 0.75f, 1f), new Vector2(0f, -45f - 90f * (index / 2)),
                new Vector2(420f, 76f), looks, name, pressed);
        B(race, "Scan", 0, service.DebugBtn_DoScan);
        B(race, "Ready opponent", 1, service.DebugBtn_ReadyOpponent);
        B(race, "Receive attack", 2, service.DebugBtn_RecieveAttack);
        B(race, "Abort minigame", 3, service.DebugBtn_AbortGame);
        // The service method takes the new state as a bool while a button's action takes no
        // argument, so each lambda fixes one state and the pair of buttons covers both.
        B(race, "Fake tracking found", 4, () => service.Debug_OnTrackingChanged(true));
        B(race, "Fake tracking lost", 5, () => service.Debug_OnTrackingChanged(false));
        B(lobby, "Always host", 0, () => service.DebugBtn_ToggleHost(true));
        B(lobby, "Fake LAN host", 1, () => service.Debug_OnConnected(true));
        B(lobby, "Fake track paired", 2, () => service.Debug_OnPairedWithTrack(true));
        B(lobby, "Fake track lost", 3, () => service.Debug_OnPairedWithTrack(false));
        B(lobby, "Clear stored settings", 4, service.DebugBtn_ClearPlayerPrefs);

        // One row high, which matches the first row of the button grid: indices 0 and 1 land in
        // the middle of the 90.
        var bottom = Place("Switches", group, anchor: new Vector2(Left, 0.14f), offset: new Vector2(0f, 45f), size: new Vector2(ColumnWidth, 90f));
        // The grid helper demands an action, so it gets an empty one; the switch does its work
        // through OnToggle.
        var red = B(bottom, "Red flags", 0, () => { });
        red.IsToggle = true;
        red.OnToggle.AddListener(service.DebugTgl_RedFlagMode);
        service.RedFlagToggle = red;
        var console = B(bottom, "Log", 1, () => { });
        console.IsToggle = true;
        // Starts switched on, and is set before the service receives the button. No listener is
        // attached here, the service only gets the reference.
        console.Toggled = true;
        service.ConsoleToggle = console;
        DevButtons.Button("Properties", group, new Vector2(Left, 0.06f), Vector2.Zero, new Vector2(420f, 76f), looks, "Properties",
            service.DebugBtn_TogglePropertyEditor);
    }

    private static void Log(RectTransform group, DebugService service, RaceScreenLooks looks)
    {
        var view = Place("DebugLog", group, anchor: new Vector2(Right, 0.8f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 380f));
        Picture(view, null, new Color32(10, 14, 24, 230));
        view.GameObject.AddComponent<RectMask2D>();
        // Hangs from the view's top edge with its pivot on top, so raising its height from the
        // initial 1 extends it downwards. The mask on the view cuts off whatever reaches beyond
        // the frame.
        var content = Place("Content", view, anchor: new Vector2(0.5f, 1f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        var scroller = view.GameObject.AddComponent<KovarinScroller>(s => s.ScrollContent = content);
        service.DebugLog = scroller;
        service.DebugLogContentHolder = content;
        // The callback builds a new line whenever the template is instantiated, and it needs a
        // parent, because the line is placed relative to it.
        service.LogPrefab = new Prefab("DebugLogLine", p =>
        {
            var line = Place("DebugLogLine", p!, anchor: new Vector2(0.5f, 1f), offset: Vector2.Zero, size: new Vector2(ColumnWidth - 20f, 30f));
            line.Pivot = new Vector2(0.5f, 1f);
            // Long messages run on in a single line and are cut at the view's mask; wrapping would
            // spill them over the fixed height of 30 into the next line.
            Label(line, 24, Ink, TextAnchor.UpperLeft).HorizontalOverflow = HorizontalWrapMode.Overflow;
            return line.GameObject;
        });
        _ = looks;
    }

    /// <summary>The console along the bottom edge; a click on a line copies it. The service lives on the always active root.</summary>
    private static UIConsoleService Console(RectTransform group, GameObject root)
    {
        var view = Place("UIConsole", group, anchor: new Vector2(Right, 0.17f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 280f));
        Picture(view, null, new Color32(10, 14, 24, 230));
        view.GameObject.AddComponent<RectMask2D>();
        var content = Place("Content", view, anchor: new Vector2(0.5f, 1f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        var scroller = view.GameObject.AddComponent<KovarinScroller>(s => s.ScrollContent = content);
        // Added to the root while the view it fills lies in the group, so the component's object
        // remains active when the overlay is closed.
        return root.AddComponent<UIConsoleService>(c =>
        {
            c.ScrollableContent = content;
            c.ScrollView = scroller;
            c.TextLinePrefab = new Prefab("UIConsoleLine", p =>
            {
                var line = Place("UIConsoleLine", p!, anchor: new Vector2(0.5f, 1f), offset: Vector2.Zero, size: new Vector2(ColumnWidth - 20f, 30f));
                line.Pivot = new Vector2(0.5f, 1f);
                // The text is a child stretched over the line, while the line object itself
                // carries the UIConsoleLine that is given this label.
                var label = Label(Stretch("Text", line), 24, Ink, TextAnchor.UpperLeft);
                line.GameObject.AddComponent<UIConsoleLine>(l => l.Label = label);
                return line.GameObject;
            });
        });
    }

    private static DebugPropertiesView PropertyEditor(RectTransform group)
    {
        var panel = Place("DebugPropertiesView", group, anchor: new Vector2(Left, 0.41f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 380f));
        Picture(panel, null, new Color32(10, 14, 24, 230));
        panel.GameObject.AddComponent<RectMask2D>();
        var content = Place("Content", panel, anchor: new Vector2(0.5f, 1f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        var scroller = panel.GameObject.AddComponent<KovarinScroller>(s => s.ScrollContent = content);
        var view = panel.GameObject.AddComponent<DebugPropertiesView>(v =>
        {
            v.Example = 0.5f;
            v.ScrollerContent = content;
            v.Scroller = scroller;
            v.FloatTemplate = new Prefab("DebugPropertyRow", p =>
            {
                // The label covers 0 to 580 of the row and the input 610 to 870 of 880, so a
                // longer property name has to fit the 580.
                var row = Place("DebugPropertyRow", p!, anchor: new Vector2(0.5f, 1f), offset: Vector2.Zero, size: new Vector2(ColumnWidth, RowHeight));
                row.Pivot = new Vector2(0.5f, 1f);
                var label = Label(Place("Label", row, anchor: new Vector2(0f, 0.5f), offset: new Vector2(290f, 0f), size: new Vector2(580f, RowHeight)),
                    26, Ink, TextAnchor.MiddleLeft);
                var field = Field(Place("Input", row, anchor: new Vector2(1f, 0.5f), offset: new Vector2(-140f, 0f), size: new Vector2(260f, RowHeight - 8f)));
                row.GameObject.AddComponent<DebugPropertyView>(d =>
                {
                    d.Label = label;
                    d.Input = field;
                });
                return row.GameObject;
            });
        });
        // Starts hidden because it lies over the event buttons: both sit in the left column, at
        // 0.41 and 0.44 of the height.
        panel.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Turns an empty rectangle into an input box. The label is made first because the InputField
    /// needs it as its text component, and image and field share the rectangle's own object.
    /// </summary>
    private static InputField Field(RectTransform rt)
    {
        rt.GameObject.AddComponent<Image>(i => i.Color = FieldFace);
        var text = Label(Stretch("Text", rt), 32, Ink, TextAnchor.MiddleCenter);
        return rt.GameObject.AddComponent<InputField>(f => f.TextComponent = text);
    }
}
