/*
 * Groups the overlay's optional input fields; DebugService.ShowTunables fills the assigned ones
 * from Config, with MaxLap showing Config.MaxLapOffset.
 */
using Engine.UI;

namespace Kovarin.Service;

public partial class DebugService
{
    /// <summary>The overlay's tunable fields.</summary>
    public sealed class DebugInputFields
    {
        public InputField? AttackPenalty;
        public InputField? AttackRespawnRate;
        public InputField? LoopCountdown;
        public InputField? NetDisconnectTimeout;
        public InputField? MaxLap;
    }
}
