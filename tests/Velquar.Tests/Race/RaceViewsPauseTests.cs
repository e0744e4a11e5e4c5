/*
 * Checks how PauseView.UpdateState turns two pit flags into indicator values, car animator bools,
 * the Resume button and the hint text. Spawn builds a root with the view on it and returns a Rig
 * holding the view and the parts it writes to. The theory covers the four flag combinations on a
 * visible panel, and the fact covers a deactivated one, where the animators are treated
 * differently from the rest.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.UI;

namespace Velquar.Tests.Race;

public class RaceViewsPauseTests
{
    private sealed class Indicator : IPitIndicator
    {
        /// <summary>
        /// Starts at -1, which is neither 0 nor 1, so an indicator that was not written to fails
        /// the check.
        /// </summary>
        public float Value { get; set; } = -1f;
    }

    private sealed record Rig(PauseView View, KovarinButton Resume, Text Hint, Indicator Orange, Indicator Blue, Animator OrangeAnim, Animator BlueAnim);

    private static Rig Spawn()
    {
        var root = new GameObject("Pause");
        var resume = GameObject.Create<RectTransform>("Resume", root.Transform).AddComponent<KovarinButton>();
        var hint = GameObject.Create<RectTransform>("PlaceCars", root.Transform).AddComponent<Text>();
        // The car animators sit on objects of their own, outside the pause root, so hiding the
        // panel does not deactivate them.
        Animator Anim(string name) => new GameObject(name).AddComponent<Animator>(a =>
            a.Controller = new AnimatorController().AddBool(PauseView.IsVisibleBool));
        var orangeAnim = Anim("OrangeCar");
        var blueAnim = Anim("BlueCar");
        Indicator orange = new(), blue = new();
        var view = root.AddComponent<PauseView>(v =>
        {
            v.Resume = resume;
            v.PlaceCarsText = hint;
            v.OrangeCar = orange;
            v.BlueCar = blue;
            v.OrangeCarAnim = orangeAnim;
            v.BlueCarAnim = blueAnim;
        });
        return new Rig(view, resume, hint, orange, blue, orangeAnim, blueAnim);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ShowsEachCarsPitAndAllowsResumeOnlyWithBothIn(bool orangeIn, bool blueIn)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var rig = Spawn();
        host.Step();

        rig.View.UpdateState(orangeIn, blueIn);

        bool both = orangeIn && blueIn;
        Assert.Equal((orangeIn ? 1f : 0f, blueIn ? 1f : 0f), (rig.Orange.Value, rig.Blue.Value));
        Assert.Equal(!both, rig.Resume.Disabled);
        Assert.Equal(!both, rig.Hint.Enabled);
        Assert.Equal((orangeIn, blueIn), (rig.OrangeAnim.GetBool(PauseView.IsVisibleBool), rig.BlueAnim.GetBool(PauseView.IsVisibleBool)));
    }

    [Fact]
    public void AHiddenPanelLeavesTheCarAnimatorsAlone()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var rig = Spawn();
        host.Step();
        rig.View.UpdateState(true, true);
        rig.View.GameObject.SetActive(false);

        // Orange leaves its pit while the panel is hidden: its animator bool keeps the old true,
        // yet the indicator drops to 0 and Resume is disabled.
        rig.View.UpdateState(false, true);

        Assert.True(rig.OrangeAnim.GetBool(PauseView.IsVisibleBool));
        Assert.Equal(0f, rig.Orange.Value);
        Assert.True(rig.Resume.Disabled);

        rig.View.GameObject.SetActive(true);
        // With the panel active again, the same arguments do reach the animator.
        rig.View.UpdateState(false, true);
        Assert.False(rig.OrangeAnim.GetBool(PauseView.IsVisibleBool));
    }
}
