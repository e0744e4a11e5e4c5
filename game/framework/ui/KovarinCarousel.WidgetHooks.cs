using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.UI;

public partial class KovarinCarousel
{
    /// <summary>
    /// How the carousel reaches its buttons and the sound service: finding an element's button, showing or hiding a
    /// button, pointing a button's drag callbacks, and playing the swipe sound. Tests may swap them for probes.
    /// </summary>
    public static class WidgetHooks
    {
        /// <summary>The button on an element's own object, or null.</summary>
        public static Func<GameObject, Component?> FindButton = DefaultFindButton;

        public static Action<Component, bool> SetButtonVisible = DefaultSetButtonVisible;

        /// <summary>Replaces a button's drag-begin, drag-end and drag callbacks (in this order).</summary>
        public static Action<Component, Action<PointerEventData>, Action<PointerEventData>, Action<PointerEventData>> SetDragCallbacks =
            DefaultSetDragCallbacks;

        /// <summary>Plays the carousel's swipe sound; the flag tells a move to the left.</summary>
        public static Action<KovarinCarousel, bool> PlaySwipeSound = DefaultPlaySwipeSound;

        /// <summary>Back to the real widgets and sounds.</summary>
        public static void Reset()
        {
            FindButton = DefaultFindButton;
            SetButtonVisible = DefaultSetButtonVisible;
            SetDragCallbacks = DefaultSetDragCallbacks;
            PlaySwipeSound = DefaultPlaySwipeSound;
        }

        private static Component? DefaultFindButton(GameObject go) => go.GetComponent<KovarinButton>();

        private static void DefaultSetButtonVisible(Component button, bool visible)
        {
            if (button is KovarinButton b) b.Visible = visible;
        }

        private static void DefaultSetDragCallbacks(
            Component button, Action<PointerEventData> begin, Action<PointerEventData> end, Action<PointerEventData> drag)
        {
            if (button is not KovarinButton b) return;
            b.OnDragBegin = begin;
            b.OnDragEnd = end;
            b.OnDragging = drag;
        }

        private static void DefaultPlaySwipeSound(KovarinCarousel carousel, bool movingLeft) =>
            AudioService.I?.PlaySFX(movingLeft ? carousel.SFX_Swipe_Left : carousel.SFX_Swipe_Right);
    }
}
