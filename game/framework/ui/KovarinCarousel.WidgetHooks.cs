using Engine;
using Engine.UI;

namespace Kovarin.UI;

public partial class KovarinCarousel
{
    /// <summary>
    /// How the carousel reaches the button widget and the sound service: finding an element's button, showing or
    /// hiding a button, pointing a button's drag callbacks, and playing the swipe sound. Each starts as a no-op.
    /// </summary>
    public static class WidgetHooks
    {
        /// <summary>The button on an element's own object, or null.</summary>
        public static Func<GameObject, Component?> FindButton = _ => null;

        public static Action<Component, bool> SetButtonVisible = (_, _) => { };

        /// <summary>Replaces a button's drag-begin, drag-end and drag callbacks (in this order).</summary>
        public static Action<Component, Action<PointerEventData>, Action<PointerEventData>, Action<PointerEventData>> SetDragCallbacks =
            (_, _, _, _) => { };

        /// <summary>Plays the carousel's swipe sound; the flag tells a move to the left.</summary>
        public static Action<KovarinCarousel, bool> PlaySwipeSound = (_, _) => { };

        /// <summary>Back to the no-op defaults.</summary>
        public static void Reset()
        {
            FindButton = _ => null;
            SetButtonVisible = (_, _) => { };
            SetDragCallbacks = (_, _, _, _) => { };
            PlaySwipeSound = (_, _) => { };
        }
    }
}
