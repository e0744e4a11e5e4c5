namespace Kovarin.Utils;

/// <summary>Hands messages from any thread to one consumer that takes them all at once, oldest first.</summary>
public class MessageQueue<T>
{
    private readonly Queue<T> _messages = new();
    private readonly object _syncObject = new();

    public void Enqueue(T message)
    {
        lock (_syncObject) _messages.Enqueue(message);
    }

    /// <summary>Everything queued so far, oldest first; the queue is left empty.</summary>
    public List<T> Messages
    {
        get
        {
            lock (_syncObject)
            {
                var all = new List<T>(_messages);
                _messages.Clear();
                return all;
            }
        }
    }
}
