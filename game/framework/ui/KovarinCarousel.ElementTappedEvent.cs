using Engine;

namespace Kovarin.UI;

public partial class KovarinCarousel
{
    /// <summary>Raised with the page record of a tapped element; listeners are bound in the scene.</summary>
    [Serializable]
    public sealed class ElementTappedEvent
    {
        private Action<KovarinCarousel_PageData?>? _listeners;

        public void AddListener(Action<KovarinCarousel_PageData?> listener) => _listeners += listener;

        public void RemoveListener(Action<KovarinCarousel_PageData?> listener) => _listeners -= listener;

        public void RemoveAllListeners() => _listeners = null;

        public void Invoke(KovarinCarousel_PageData? data) => SafeEvents.Invoke(_listeners, data);
    }
}
