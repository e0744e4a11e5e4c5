/*
 * Drives a DefendButton with taps on a test canvas and with popup events sent by hand to a
 * PopupService, which exists before the button is added. The button goes from enabled to disabled
 * on a release, and only a popup brings it back.
 */
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.UI;

namespace Velquar.Tests.Minigames;

public sealed class DefendButtonTests
{
    [Fact]
    public void AReleaseSwitchesItOffAndEachPopupBringsItBackWithAPulseUntilItIsGone()
    {
        using var scene = new ButtonScene();
        var popups = new GameObject("PopupService").AddComponent<PopupService>();
        var go = GameObject.Create<RectTransform>("Defend", scene.Canvas.Transform);
        var rt = (RectTransform)go.Transform;
        // With anchors and pivot at zero the button spans 0 to 200 on both axes, so a tap at (100,
        // 100) hits its middle.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200f, 200f);
        var animator = go.AddComponent<Animator>(a => a.Controller = ButtonScene.ButtonController().AddSignal(DefendButton.PulseSignal));
        var button = go.AddComponent<DefendButton>();
        scene.Step(2);

        scene.Tap(100f, 100f);
        scene.Step(2);
        Assert.True(button.Disabled);
        // A second tap must not toggle the button back on.
        scene.Tap(100f, 100f);
        scene.Step(2);
        Assert.True(button.Disabled);

        popups.OnPopupAppeared();
        Assert.False(button.Disabled);
        Assert.True(animator.GetBool(DefendButton.PulseSignal));

        EngineObject.Destroy(go);
        scene.Step();
        // There is no assert: the test passes if the service can raise the event after the button
        // is gone without an exception.
        popups.OnPopupAppeared();
    }
}
