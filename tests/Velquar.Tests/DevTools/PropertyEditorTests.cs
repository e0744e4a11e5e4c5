/*
 * Checks the property editor that the overlay opens: which rows it lists, how typed text becomes a
 * value, and how that value competes with the overlay's own fields. Open brings the editor up and
 * returns its rows, Row picks one by its label, and Type commits text the way a user's edit does.
 * A commit takes effect only when a frame ends, so the tests step the rig between typing and
 * reading.
 */
using System.Reflection;
using Engine.UI;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.DevTools;

public sealed class PropertyEditorTests : IDisposable
{
    private readonly OverlayRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private DebugPropertyView[] Open()
    {
        // Four immediate taps open the overlay, which is done before its editor switch is pressed.
        // The step that follows lets the rows be built before they are collected.
        for (int i = 0; i < 4; i++) _rig.Overlay.DebugBtn_ToggleDebug();
        _rig.Overlay.DebugBtn_TogglePropertyEditor();
        _rig.Step();
        return _rig.Editor.ScrollerContent!.GameObject.GetComponentsInChildren<DebugPropertyView>();
    }

    /// <summary>
    /// Matches on the end of the label, such as " / LoopCooldown: ", so the owner's name does not
    /// matter. Single throws when no row or more than one matches.
    /// </summary>
    private DebugPropertyView Row(DebugPropertyView[] rows, string member) =>
        rows.Single(r => r.Label!.Content.EndsWith(" / " + member + ": ", StringComparison.Ordinal));

    private static void Type(DebugPropertyView row, string text)
    {
        row.Input!.Text = text;
        row.Input.DeactivateInputField();
        row.Input.ActivateInputField();
        row.Input.DeactivateInputField();
    }

    [Fact]
    public void Opening_lists_every_tunable_sorted_by_name_and_changes_none()
    {
        var rows = Open();
        // Extra frames would let an edit that was wrongly queued on opening reach the tunables
        // before they are read.
        _rig.StepFrames(2);

        // Rows are sorted by member name and not by owner, which is why Example stands between two
        // Config rows.
        Assert.Equal(
            ["Config / AttackPenalty: ", "DebugPropertiesView / Example: ", "Config / LoopCooldown: ", "Config / MaxLapOffset: ",
                "Config / StartingAttackLap: ", "Config / SuccessiveAttackLapSpawns: "],
            rows.Select(r => r.Label!.Content));
        Assert.Equal(["7", "0.5", "10", "2", "3", "15"], rows.Select(r => r.Input!.Text));
        Assert.Equal((7, 10, 2, 3, 15, 0.5f),
            (Config.AttackPenalty, Config.LoopCooldown, Config.MaxLapOffset, Config.StartingAttackLap, Config.SuccessiveAttackLapSpawns, _rig.Editor.Example));
        float rowHeight = ((Engine.UI.RectTransform)rows[0].Transform).Rect.height;
        // The content is as tall as its six rows together, so the scroller can reach the last one.
        Assert.Equal(6 * rowHeight, _rig.Editor.ScrollerContent!.SizeDelta.y);
    }

    [Fact]
    public void A_typed_value_holds_from_the_end_of_its_frame_against_the_overlays_own_field()
    {
        var loop = Row(Open(), "LoopCooldown");
        Type(loop, "12");
        // The old value still stands straight after typing; the new one arrives with the next
        // step.
        Assert.Equal(10, Config.LoopCooldown);
        _rig.Step();
        Assert.Equal(12, Config.LoopCooldown);

        var field = _rig.Overlay.InputFields.LoopCountdown!;
        field.Text = "4";
        _rig.Overlay.DebugBtn_SetLoopCountdown(field);
        // The overlay's own field writes at once, but the editor applies its held 12 again in the
        // next frame and so wins.
        Assert.Equal(4, Config.LoopCooldown);
        _rig.Step();
        Assert.Equal(12, Config.LoopCooldown);
    }

    /// <summary>
    /// An int row refuses a fraction such as 3.5 instead of rounding it, while the float row takes
    /// 2.25.
    /// </summary>
    [Theory]
    [InlineData("LoopCooldown", "abc", "10")]
    [InlineData("LoopCooldown", "3.5", "10")]
    [InlineData("Example", "x1", "0.5")]
    [InlineData("Example", "2.25", "2.25")]
    public void Text_that_does_not_parse_puts_the_current_value_back(string member, string typed, string shown)
    {
        var row = Row(Open(), member);
        Type(row, typed);
        _rig.Step();
        Assert.Equal(shown, row.Input!.Text);
        Assert.Equal(10, Config.LoopCooldown);
    }

    /// <summary>
    /// A minimal owner with one marked bool, since the rows listed by the editor above are all
    /// numbers.
    /// </summary>
    public class Switch : Engine.Behaviour
    {
        [DebugProperty(typeof(bool))]
        public bool On;
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    [InlineData("yes", false)]
    public void A_bool_row_takes_only_the_lower_case_words(string typed, bool expected)
    {
        var owner = new Engine.GameObject("Switch").AddComponent<Switch>();
        var reference = new InjectionService.Reference(owner, typeof(Switch).GetField(nameof(Switch.On))!, new DebugProperty(typeof(bool)));
        var input = new Engine.GameObject("Input").AddComponent<InputField>();

        DebugPropertiesView.ProcessBoolEdit(reference, typed, input);

        Assert.Equal(expected, ((DebugProperty)reference.Injection).BoolValue);
        // Accepted words leave the input untouched, so it is still empty. Anything else is
        // replaced by the current value, written as "False" with a capital, a form the row itself
        // refuses as input.
        Assert.Equal(typed is "true" or "false" ? "" : "False", input.Text);
        Assert.Equal("Switch", DebugPropertiesView.GetName(reference));
    }
}
