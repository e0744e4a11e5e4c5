/*
 * Checks the two steps behind the battery display separately: turning a raw ADC reading into a
 * charge ratio, and turning a ratio into a fill height and three animator flags. Each test opens a
 * headless host before it creates any object and disposes of it at the end.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;

namespace Velquar.Tests.Race;

public class PitBatteryTests
{
    // Too-slow level 322: the padding is 132.5, so the ratio runs from ADC 189.5 to 375.
    [Theory]
    [InlineData(375f, 1f)]
    [InlineData(400f, 1f)]
    [InlineData(189.5f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(282.25f, 0.5f)]
    public void WarpedChargeRatioOfKnownADCValues(float adc, float ratio)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var battery = new GameObject("Battery").AddComponent<BatteryController>();
        // For ADC 282.25 the ratio is (282.25 - 189.5) / (375 - 189.5) = 92.75 / 185.5 = 0.5;
        // readings beyond either end stay at 0 or 1.
        Assert.Equal(ratio, battery.GetWarpedChargeRatio(adc, 322f), 3);
    }

    [Theory]
    [InlineData(0.5f, false, 0.5f, false, false)]
    [InlineData(0.8f, false, 0.8f, true, false)]
    [InlineData(0.99f, false, 0.99f, true, true)]
    [InlineData(0.99f, true, 0.99f, false, false)] // the warning forces high and full off
    [InlineData(0f, true, 0f, false, false)]
    public void ViewShowsTheRatio(float ratio, bool low, float fill, bool high, bool full)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var go = new GameObject("BatteryView");
        var animator = go.AddComponent<Animator>(a => a.Controller =
            new AnimatorController().AddBool("IsChargeLow").AddBool("IsChargeHigh").AddBool("IsChargeFull"));
        var fillRect = (RectTransform)GameObject.Create<RectTransform>("Fill").Transform;
        // The rect begins at full height 100, so a ratio of 0.8 has to shrink it to 80.
        fillRect.SizeDelta = new Vector2(10f, 100f);
        var view = go.AddComponent<BatteryView>(v => { v.Fill = fillRect; v.BatteryAnimator = animator; v.StartHeight = 0f; });
        view.SetChargeRatio(ratio, low);
        Assert.Equal(fill * 100f, fillRect.SizeDelta.y, 3);
        Assert.Equal((low, high, full), (view.IsChargeLow, view.IsChargeHigh, view.IsChargeFull));
    }
}
