/*
 * Drives EventSystem with a scripted pointer and compares the events that handlers receive with an
 * exact, ordered log. Scene sets up the host, the input source, the event system and a canvas; a
 * test then changes the pointer and calls host.Step, which runs a frame that turns the new state
 * into events. Handlers in a scene write to the same _log, so the order between objects is checked
 * too. Pointer changes made before one Step are seen together in that frame.
 */
using Engine.Hosting;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The caller owns the returned host and must dispose it. Input.Source is static, so the
    /// pointer set here replaces whatever source was in use.
    /// </summary>
    private (HeadlessHost Host, ScriptedInput Pointer, Canvas Canvas) Scene()
    {
        var host = new HeadlessHost(1f / 60f, capDelta: false);
        var pointer = new ScriptedInput();
        Input.Source = pointer;
        new GameObject("events").AddComponent<EventSystem>();
        return (host, pointer, Ui.Canvas());
    }

    private PointerRecorder Recorder(Component parent, string name, float x, float y, float w, float h)
    {
        var rt = Ui.Box(parent, name, x, y, w, h);
        // The recorder draws nothing itself; this graphic gives the ray cast something to hit.
        rt.GameObject.AddComponent<NonDrawingGraphic>();
        return rt.GameObject.AddComponent<PointerRecorder>(r => r.Log = _log);
    }

    [Fact]
    public void Hover_press_and_release_give_enter_down_up_click_exit()
    {
        var (host, pointer, canvas) = Scene();
        using var _ = host;
        Recorder(canvas, "button", 100f, 100f, 100f, 50f);

        pointer.MoveTo(new Vector2(10f, 10f));
        host.Step();
        // Enters the button, which spans 100 to 200 by 100 to 150. The later move by (2, 1) is
        // about 2.2 px, so the release still counts as a click.
        pointer.MoveTo(new Vector2(150f, 120f));
        host.Step();
        pointer.Press();
        host.Step();
        pointer.MoveTo(new Vector2(152f, 121f)); // within the drag threshold
        host.Step();
        pointer.Release();
        host.Step();
        pointer.MoveTo(new Vector2(500f, 500f));
        host.Step();

        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click", "button:exit" }, _log);
        Assert.Equal(1, EventSystem.Current!.Pointer.ClickCount);
    }

    [Fact]
    public void A_drag_past_the_threshold_reports_the_release_before_the_drag_end_and_no_click()
    {
        var (host, pointer, canvas) = Scene();
        using var _ = host;
        Recorder(canvas, "button", 100f, 100f, 300f, 50f);
        pointer.MoveTo(new Vector2(120f, 120f));
        pointer.Press();
        host.Step();

        pointer.MoveTo(new Vector2(125f, 120f));
        host.Step(); // 5 px: below the 10 px threshold
        Assert.DoesNotContain("button:begin-drag", _log);
        // Now 80 px from the press, so this one step gives both begin-drag and the first drag; the
        // next move gives the second.
        pointer.MoveTo(new Vector2(200f, 120f));
        host.Step();
        pointer.MoveTo(new Vector2(260f, 125f));
        host.Step();
        pointer.Release();
        host.Step();

        // A plain "end-drag" also shows that the event data still says Dragging at that point,
        // since PointerRecorder would otherwise add a suffix.
        Assert.Equal(
            new[] { "button:enter", "button:down", "button:begin-drag", "button:drag", "button:drag", "button:up", "button:end-drag" },
            _log);
    }

    [Fact]
    public void A_drag_handled_by_a_parent_releases_the_childs_press_when_it_begins()
    {
        var (host, pointer, canvas) = Scene();
        using var _ = host;
        var list = Ui.Box(canvas, "list", 0f, 0f, 400f, 400f);
        // The list has no graphic of its own: it gets the drag because the item that was hit is
        // its child.
        list.GameObject.AddComponent<DragOnly>(d => d.Log = _log);
        var item = Ui.Box(list, "item", 0f, 0f, 400f, 100f);
        item.GameObject.AddComponent<NonDrawingGraphic>();
        item.GameObject.AddComponent<DownOnlyHandler>(d => d.Log = _log);
        item.GameObject.AddComponent<UpOnly>(d => d.Log = _log);

        pointer.MoveTo(new Vector2(50f, 50f));
        pointer.Press();
        host.Step();
        pointer.MoveTo(new Vector2(50f, 150f));
        host.Step();
        pointer.Release();
        host.Step();

        // The up comes between begin-drag and the first drag, when the drag goes to a different
        // object than the press. The real release adds no second up, just the end of the drag.
        Assert.Equal(new[] { "item:down-only", "list:begin-drag", "item:up-only", "list:drag", "list:end-drag" }, _log);
    }

    [Fact]
    public void Handlers_are_found_on_the_nearest_handling_object_up_the_hierarchy()
    {
        var (host, pointer, canvas) = Scene();
        using var _ = host;
        var card = Recorder(canvas, "card", 0f, 0f, 200f, 200f);
        var label = Ui.Graphic<Image>(card, "label", 0f, 0f, 100f, 100f);
        var icon = Ui.Graphic<Image>(label, "icon", 0f, 0f, 50f, 50f);
        icon.GameObject.AddComponent<DownOnlyHandler>(d => d.Log = _log);

        pointer.MoveTo(new Vector2(20f, 20f));
        pointer.Press();
        host.Step();
        // The icon took the press and handles neither up nor click, so this release adds nothing
        // to the log.
        pointer.Release();
        host.Step();

        // Down goes to the icon's own handler; up and click to the card, which handles clicks.
        // Enter reaches every object from the icon up; only the card records it.
        Assert.Equal(new[] { "card:enter", "icon:down-only" }, _log);
        _log.Clear();

        pointer.MoveTo(new Vector2(80f, 80f)); // onto the label, still inside the card
        host.Step();
        pointer.Press();
        host.Step();
        pointer.Release();
        host.Step();
        // No enter or exit shows up, because the move from icon to label never left the card.
        Assert.Equal(new[] { "card:down", "card:up", "card:click" }, _log);
        // PointerEnter is the object that was hit, not the ancestor that handled the event.
        Assert.Same(label.GameObject, EventSystem.Current!.Pointer.PointerEnter);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var (host, pointer, canvas) = Scene();
        using var _ = host;
        using var logs = new LogCapture();
        var button = Recorder(canvas, "button", 0f, 0f, 100f, 100f);
        // Placed between two working handlers, so the down-only entry proves that dispatch goes on
        // after the exception. The up and click entries show that the press survives it as well.
        button.GameObject.AddComponent<ThrowingDownHandler>();
        button.GameObject.AddComponent<DownOnlyHandler>(d => d.Log = _log);

        pointer.MoveTo(new Vector2(50f, 50f));
        pointer.Press();
        host.Step();
        pointer.Release();
        host.Step();

        Assert.Equal(new[] { "button:enter", "button:down", "button:down-only", "button:up", "button:click" }, _log);
        Assert.Contains(logs.Entries, e => e.Type == LogType.Exception && e.Message.Contains("handler failed"));
    }

    [Fact]
    public void Hidden_or_disabled_targets_are_not_hit_and_a_press_leaving_its_object_is_no_click()
    {
        var (host, pointer, canvas) = Scene();
        using var _ = host;
        var button = Recorder(canvas, "button", 0f, 0f, 100f, 100f);
        var graphic = button.GameObject.GetComponent<NonDrawingGraphic>()!;

        graphic.RaycastTarget = false;
        pointer.MoveTo(new Vector2(50f, 50f));
        pointer.Press();
        host.Step();
        pointer.Release();
        host.Step();
        Assert.Empty(_log);

        graphic.RaycastTarget = true;
        // The pointer still rests at (50, 50) from the first half, so enter and down come in this
        // same step.
        pointer.Press();
        host.Step();
        // Moving 250 px leaves the button and also starts a drag, which the recorder handles.
        // Coming back gives a second enter, but the release then ends a drag and gives no click.
        pointer.MoveTo(new Vector2(300f, 50f));
        host.Step();
        pointer.MoveTo(new Vector2(50f, 50f));
        host.Step();
        pointer.Release();
        host.Step();
        Assert.Equal(new[] { "button:enter", "button:down", "button:exit", "button:begin-drag", "button:drag", "button:enter", "button:drag", "button:up", "button:end-drag" }, _log);
    }
}
