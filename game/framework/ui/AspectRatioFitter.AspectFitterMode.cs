/*
 * Selects the axis Resize reads; None leaves the rectangle alone.
 */
namespace Kovarin;

public partial class AspectRatioFitter
{
    public enum AspectFitterMode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
    }
}
