/*
 * Drives a DebugController through both bench games in one headless run and checks what it shows
 * and calls. The component gets its game objects, buttons, texts, slider and two callbacks in the
 * AddComponent initializer, and one host step passes before the first check. The callbacks write
 * into a shared list, so the last assertion covers the whole sequence of presses and switches.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.UI;

namespace Velquar.Tests.Race;

public class RaceViewsBenchPanelTests
{
    private sealed class Slider : IVelocitySlider
    {
        public float Value { get; set; }
    }

    [Fact]
    public void TheButtonsFollowTheActiveGameAndResetGoesToIt()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var single = new GameObject("Single");
        var stream = new GameObject("Stream");
        stream.SetActive(false);
        KovarinButton Button(string name) => GameObject.Create<RectTransform>(name).AddComponent<KovarinButton>();
        var buttons = new[] { Button("LS"), Button("RS"), Button("LT"), Button("RT") };
        var result = new GameObject("Result").AddComponent<Text>();
        var velocity = new GameObject("Velocity").AddComponent<Text>();
        var slider = new Slider { Value = 2.5f };
        var calls = new List<string>();
        var panel = new GameObject("Panel").AddComponent<DebugController>(d =>
        {
            d.SingleMissileGame = single;
            d.StreamMissileGame = stream;
            (d.ButtonLeftSingle, d.ButtonRightSingle, d.ButtonLeftStream, d.ButtonRightStream) = (buttons[0], buttons[1], buttons[2], buttons[3]);
            d.ResultTxt = result;
            d.VelocityTxt = velocity;
            d.VelocitySlider = slider;
            d.ResetStreamGame = () => calls.Add("stream reset");
            d.StartSingleEnemy = () => calls.Add("single enemy");
        });
        host.Step();
        // Reads the flags afresh on each call, in the order left single, right single, left
        // stream, right stream.
        bool[] Active() => buttons.Select(b => b.GameObject.ActiveSelf).ToArray();

        Assert.Equal([true, true, false, false], Active());
        Assert.Equal("Missile Velocity: 2.5", velocity.Content);
        Assert.Equal(2.5f, panel.GetVelocity());

        panel.SetResult("Hit");
        Assert.Equal("Result: Hit", result.Content);
        panel.OnPressReset();
        Assert.Equal("Result: ", result.Content);

        panel.ChangeMinigame();
        Assert.Equal((false, true), (single.ActiveSelf, stream.ActiveSelf));
        Assert.Equal([false, false, true, true], Active());
        panel.OnPressReset();

        panel.ChangeMinigame();
        Assert.Equal((true, false), (single.ActiveSelf, stream.ActiveSelf));
        // The first reset came with the single game active and the second with the stream game
        // active, so the order shows where each went. Switching back adds no third entry.
        Assert.Equal(["single enemy", "stream reset"], calls);
    }
}
