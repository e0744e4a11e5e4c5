/*
 * Checks a two-state slider whose knob is posed by sampling an animation clip and moved by a
 * spring. Slider builds the scene, and the tests drive it either through SetValue and Toggle or
 * through a scripted pointer. Events and sounds are collected in two lists, which start empty
 * because xUnit makes a new instance for each test case. True is the start of the clip with the
 * knob at 0, false is its end with the knob at 100.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin.UI;
using Kovarin;

namespace Velquar.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private const SFXType TrueSound = SFXType.EndGameBGM;
    private const SFXType FalseSound = SFXType.OrangeWin;

    private readonly List<bool> _toggles = new();
    private readonly List<SFXType> _sounds = new();

    /// <summary>
    /// PlaySound is static, so this replacement outlives the instance until Dispose assigns a
    /// delegate that goes to the audio service again, or does nothing while there is no service.
    /// </summary>
    public SliderTests() => KovarinSlider.PlaySound = _sounds.Add;

    public void Dispose() => KovarinSlider.PlaySound = static type => Kovarin.Service.AudioService.I?.PlaySFX(type);

    /// <summary>A 200 x 50 slider at (100, 100) whose clip moves its knob 0..100 along x over one second.</summary>
    private KovarinSlider Slider()
    {
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.Create<RectTransform>("slider", canvas.Transform);
        var rt = (RectTransform)go.Transform;
        // With anchors and pivot at zero the position is the lower left corner, so the slider
        // covers 100 to 300 in x and 100 to 150 in y.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200f, 50f);
        rt.AnchoredPosition = new Vector2(100f, 100f);
        go.AddComponent<NonDrawingGraphic>();
        GameObject.Create<RectTransform>("knob", go.Transform);
        var clip = new AnimationClip("knob-slide", 1f)
            .SetCurve<RectTransform>("knob", "AnchoredPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 100f));
        go.AddComponent<LegacyAnimation>(a => a.Clip = clip);
        return go.AddComponent<KovarinSlider>(s =>
        {
            // The slide distance equals the clip's travel, so KnobPosition and the knob's x agree,
            // and a drag of 50 pixels samples the clip at 0.5.
            s.SlideDistance = 100;
            s.SFX_ToggleTrue = TrueSound;
            s.SFX_ToggleFalse = FalseSound;
            s.OnToggle.AddListener(_toggles.Add);
        });
    }

    private static float Knob(KovarinSlider slider) =>
        ((RectTransform)slider.Transform.Find("knob")!).AnchoredPosition.x;

    [Fact]
    public void The_value_poses_the_knob_and_the_spring_moves_it_in_real_time_while_paused()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var slider = Slider();
        host.Step();
        Assert.True(slider.Value);
        Assert.Equal(0f, slider.LastSampledTime);

        // Setting the same value twice must raise the event twice, and SetValue must stay silent;
        // the sound belongs to Toggle.
        slider.SetValue(false);
        slider.SetValue(false);
        host.Step();
        Assert.Equal(new[] { false, false }, _toggles);
        Assert.Empty(_sounds);
        Assert.Equal(1f, slider.LastSampledTime);
        Assert.Equal(100f, Knob(slider), 1e-3f);

        Time.TimeScale = 0f;
        slider.Toggle();
        Assert.Equal(new[] { TrueSound }, _sounds);
        host.Step();
        float first = Knob(slider);
        // One frame must move the knob away from 100 but not throw it to the other end, although
        // the time scale is 0.
        Assert.InRange(first, 90f, 99.99f);

        // The lowest position is kept over three seconds of frames, because a spring that swings
        // past 0 and returns would still pass the checks on the final position.
        float lowest = first;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, slider.KnobPosition);
        }
        Assert.Equal(0f, slider.KnobPosition, 0.01f);
        Assert.True(lowest > -0.01f, $"The knob overshot to {lowest}.");
        Assert.Equal(0f, slider.LastSampledTime, 1e-4f);
        Assert.Equal(0f, Knob(slider), 0.01f);
    }

    [Theory]
    [InlineData(0, false, 100f)] // a tap
    [InlineData(50, true, 0f)] // released half-way: springs back
    [InlineData(130, false, 100f)] // slid past the end
    public void A_tap_or_a_slide_past_the_end_flips_the_state(int dragPixels, bool value, float rest)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var pointer = new ScriptedInput();
        Input.Source = pointer;
        new GameObject("events").AddComponent<EventSystem>();
        var slider = Slider();
        host.Step();

        var at = new Vector2(150f, 120f);
        pointer.MoveTo(at);
        pointer.Press();
        host.Step();
        for (int moved = 0; moved < dragPixels; moved += 25)
        {
            // The last move is cut to what remains: 130 is five moves of 25 and one of 5. The
            // pointer ends at x = 280, still over the slider.
            at.x += MathF.Min(25f, dragPixels - moved);
            pointer.MoveTo(at);
            host.Step();
        }
        // The knob follows the pointer before release: 50 pixels sample the clip at 0.5, and 130
        // are clamped to 1. A tap has no drag to check.
        if (dragPixels > 0) Assert.Equal(Mathf.Clamp01(dragPixels / 100f), slider.LastSampledTime, 1e-4f);
        pointer.Release();
        host.Step();
        host.RunFor(3f);

        Assert.Equal(value, slider.Value);
        // A slide that springs back leaves the value true, and must raise no event and play no
        // sound.
        Assert.Equal(value ? Array.Empty<bool>() : new[] { false }, _toggles);
        Assert.Equal(value ? Array.Empty<SFXType>() : new[] { FalseSound }, _sounds);
        Assert.Equal(rest, slider.KnobPosition, 0.01f);
        Assert.Equal(rest, Knob(slider), 0.01f);
    }
}
