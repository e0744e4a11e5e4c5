/*
 * Drives a Slider through the event system with a ScriptedInput in place of real input. The
 * constructor builds the scene anew for each test case and runs one frame; tests then move or
 * press the pointer and step the host, since input takes effect during a step. Changes reported by
 * the slider collect in a list, and Dispose clears the static input source before the host goes.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The horizontal slider under a scripted pointer: a press and a drag set the value by the pointer's x, clamped and snapped.</summary>
public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    private readonly ScriptedInput _pointer = new();
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly List<float> _changes = new();

    public SliderTests()
    {
        Input.Source = _pointer;
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = Ui.Canvas();
        var rt = Ui.Box(canvas, "slider", 100f, 100f, 400f, 40f);
        rt.GameObject.AddComponent<NonDrawingGraphic>();
        _fill = Ui.Box(rt.GameObject.GetComponent<RectTransform>()!, "fill", 0f, 0f, 0f, 0f);
        _slider = rt.GameObject.AddComponent<Slider>(s =>
        {
            // The track is 400 pixels wide and starts at x = 100, so with this maximum one pixel
            // is one unit and the value is the pointer's x minus 100.
            s.MaxValue = 400f;
            s.WholeNumbers = true;
            s.FillRect = _fill;
        });
        // Subscribed after the slider is configured, so the list starts with no entries from the
        // setup above.
        _slider.OnValueChanged += _changes.Add;
        _host.Step();
    }

    public void Dispose()
    {
        Input.Source = null;
        _host.Dispose();
    }

    [Fact]
    public void A_press_sets_the_value_under_the_pointer_and_a_drag_follows_it_clamped_at_the_ends()
    {
        _pointer.MoveTo(new Vector2(200.4f, 120f));
        _pointer.Press();
        _host.Step();
        // 200.4 - 100 = 100.4, which snaps to 100; the fill's right anchor is then 100 / 400.
        Assert.Equal(100f, _slider.Value);
        Assert.Equal(0.25f, _fill.AnchorMax.x);

        // These stand for 160, 230 and 600, the last beyond the end of the track and so held at
        // 400.
        foreach (float x in new[] { 260f, 330f, 700f })
        {
            _pointer.MoveTo(new Vector2(x, 125f));
            _host.Step();
        }
        _pointer.Release();
        _host.Step();
        Assert.Equal(400f, _slider.Value);
        Assert.Equal(1f, _fill.AnchorMax.x);
        Assert.Equal(400f, _changes[^1]);
        Assert.True(_changes.Count >= 3);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(12.6f, 13f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(9000f, 400f)]
    public void A_set_value_is_kept_in_range_and_whole(float set, float kept)
    {
        // The setter applies the same limits as the pointer does. NaN compares false with any
        // bound, so it needs its own outcome, which is 0.
        _slider.Value = set;
        Assert.Equal(kept, _slider.Value);
    }
}
