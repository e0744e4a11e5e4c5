using Engine;

namespace Kovarin.UI;

/// <summary>Shows a carousel's pages with colour animators of the scene instead of the carousel's own indicator images.</summary>
public class CarouselIndicatorOverride : Behaviour
{
    /// <summary>One colour target per page; each takes the colour its page's indicator should show.</summary>
    public Action<Color>[] Indicators = Array.Empty<Action<Color>>();

    /// <summary>For elements 0, 1, 2 in this order, the indicator of the element's page gets the blend by the element's value.</summary>
    public void UpdateColors(float[] values, int[] pages, Color inactive, Color active)
    {
        for (int i = 0; i < values.Length && i < pages.Length; i++)
        {
            int page = pages[i];
            if (page < 0 || page >= Indicators.Length || Indicators[page] is not { } indicator) continue;
            indicator(Color.Lerp(inactive, active, values[i]));
        }
    }
}
