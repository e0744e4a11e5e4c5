namespace Kovarin;

public partial class RedFlagMonitor
{
    /// <summary>
    /// Both cars' current flags, in the order they were raised, each at most once. Sent whole to both phones
    /// whenever either list changes; its public fields, in this order, are its wire form.
    /// </summary>
    [Serializable]
    public sealed class PlayerFlags
    {
        public List<RedFlag> OrangeFlags = new();
        public List<RedFlag> BlueFlags = new();

        /// <summary>
        /// A copy with lists of its own; a message sent while another is being handled is written out later,
        /// and must carry the flags as they were when it was sent.
        /// </summary>
        public PlayerFlags Copy() => new() { OrangeFlags = new List<RedFlag>(OrangeFlags), BlueFlags = new List<RedFlag>(BlueFlags) };
    }
}
