using Engine;

namespace Kovarin.UI;

public partial class KovarinButton
{
    /// <summary>A button event carrying the new toggle state; its listeners are bound when the scene is built.</summary>
    public sealed class ToggledEvent
    {
        private readonly List<Action<bool>> _listeners = new();

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action<bool> listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            _listeners.Add(listener);
        }

        public void RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

        public void RemoveAllListeners() => _listeners.Clear();

        /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
        public void Invoke(bool toggled)
        {
            if (_listeners.Count == 0) return;
            foreach (var listener in _listeners.ToArray())
            {
                try { listener(toggled); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }
}
