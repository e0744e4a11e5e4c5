using Engine;
using Engine.UI;

namespace Kovarin;

public sealed partial class PlaceCarView
{
    /// <summary>One car's charging panel: the shown ratio, the bar that shows it and the charging icon.</summary>
    public sealed class CarView
    {
        public float FillRatio;

        /// <summary>The bar; its width from the left edge of its parent is the ratio.</summary>
        public Image? FillImage;

        /// <summary>Bool "IsVisible": the car sits in its pit and charges.</summary>
        public Animator? chargingIconAnim;
    }
}
