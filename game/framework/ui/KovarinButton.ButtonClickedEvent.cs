using Engine;

namespace Kovarin.UI;

public partial class KovarinButton
{
    /// <summary>A button event without arguments; its listeners are bound when the scene is built.</summary>
    public sealed class ButtonClickedEvent
    {
        private readonly List<Action> _listeners = new();

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            _listeners.Add(listener);
        }

        public void RemoveListener(Action listener) => _listeners.Remove(listener);

        public void RemoveAllListeners() => _listeners.Clear();

        /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
        public void Invoke()
        {
            if (_listeners.Count == 0) return;
            foreach (var listener in _listeners.ToArray())
            {
                try { listener(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }
}
