/*
 * Checks a toggle group, in which switching one button on switches the other off. The nested Group
 * places two toggles and a plain button side by side under one object and adds the group component
 * last, so that the buttons exist when the default is assigned. Tests tap by position: x = 50 hits
 * the first toggle and x = 150 the second.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Velquar.Tests.UI;

public class ButtonToggleGroupTests
{
    private sealed class Group
    {
        public Group(ButtonScene scene, bool disableToggled = true)
        {
            var go = GameObject.Create<RectTransform>("group", scene.Canvas.Transform);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = Vector2.Zero;
            // Stretches the group over the whole canvas, so its lower-left corner is the canvas's
            // and the buttons' coordinates remain screen positions.
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            A = scene.Button("a", 0f, 0f, 100f, 100f, b => b.IsToggle = true, go.Transform);
            B = scene.Button("b", 100f, 0f, 100f, 100f, b => b.IsToggle = true, go.Transform);
            Plain = scene.Button("plain", 200f, 0f, 100f, 100f, parent: go.Transform);
            Toggles = go.AddComponent<KovarinToggleGroup>(g =>
            {
                g._defaultToggle = A;
                g._disableToggled = disableToggled;
            });
        }

        public KovarinButton A { get; }

        public KovarinButton B { get; }

        public KovarinButton Plain { get; }

        public KovarinToggleGroup Toggles { get; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Toggling_a_member_on_turns_the_other_off_and_disables_the_new_one(bool disableToggled)
    {
        using var scene = new ButtonScene();
        var g = new Group(scene, disableToggled);
        scene.Step(2);

        // The plain button is a child too but is not collected: only toggles become members.
        Assert.Equal([g.A, g.B], g.Toggles._buttons!);
        Assert.True(g.A.IsToggled);
        Assert.Equal(disableToggled, g.A.IsDisabled);
        Assert.True(g.Toggles.IsAnyMemberToggled);

        // Drops what the setup may have logged, so the next comparison sees this tap alone.
        scene.Log.Clear();
        scene.Tap(150f, 50f);
        scene.Step();

        Assert.Equal(["b:down", "b:up", "b:toggle-on"], scene.Log); // a is turned off without an event
        Assert.False(g.A.IsToggled);
        Assert.False(g.A.IsDisabled);
        Assert.True(g.B.IsToggled);
        Assert.Equal(disableToggled, g.B.IsDisabled);

        // A disabled member cannot be clicked off again.
        scene.Tap(150f, 50f);
        scene.Step();
        // One expectation serves both cases: a disabled member ignores the tap and stays on, while
        // an enabled one is switched off by it.
        Assert.Equal(disableToggled, g.B.IsToggled);
    }

    [Fact]
    public void Deselecting_all_members_turns_every_member_off_and_so_does_enabling_the_group_again()
    {
        using var scene = new ButtonScene();
        var g = new Group(scene);
        scene.Step();
        scene.Tap(150f, 50f);

        // The default toggle is not switched on in place of the deselected member.
        g.Toggles.DeselectAllMembers();
        scene.Step();
        Assert.False(g.Toggles.IsAnyMemberToggled);
        Assert.False(g.A.IsToggled || g.B.IsToggled);

        scene.Tap(50f, 50f);
        Assert.True(g.Toggles.IsAnyMemberToggled);
        // No frame runs between the two assignments, so the reset must come from the enabling
        // itself and not from a frame spent disabled.
        g.Toggles.Enabled = false;
        g.Toggles.Enabled = true;
        scene.Step();
        Assert.False(g.Toggles.IsAnyMemberToggled);
        Assert.False(g.A.IsToggled || g.B.IsToggled);
    }

    [Fact]
    public void Collecting_the_members_again_adds_no_second_listener()
    {
        using var scene = new ButtonScene();
        var g = new Group(scene);
        scene.Step();
        // Taken after the first frame as a baseline, which also includes the listener that the
        // scene adds for its log.
        int before = g.A.OnToggle.ListenerCount;

        // The first call collects members that are already known, and the next two clear and
        // collect them afresh. Either path could leave a listener registered twice.
        g.Toggles.UpdateButtonReferences();
        g.Toggles.ClearButtonReferences();
        g.Toggles.UpdateButtonReferences();

        Assert.Equal(before, g.A.OnToggle.ListenerCount);
    }

    [Fact]
    public void A_default_that_is_not_a_toggle_is_refused()
    {
        using var scene = new ButtonScene();
        var g = new Group(scene);
        scene.Step();

        var e = Assert.Throws<ArgumentException>(() => g.Toggles.SetDefaultToggle(g.Plain));
        Assert.Equal("Button is not a toggle", e.Message);
    }
}
