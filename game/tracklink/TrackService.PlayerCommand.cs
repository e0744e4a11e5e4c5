namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>What this phone asks of one lane; it goes out in the command packet.</summary>
    public sealed class PlayerCommand
    {
        public ChargeDescriptor Charge = new();

        /// <summary>Lower the pit gate.</summary>
        public bool IsPitDown;

        /// <summary>The player wants the car to take the loop.</summary>
        public bool ShouldEnterLoop;

        /// <summary>The loop may be engaged now: the lane's reported state.</summary>
        public bool IsLoopEngaged;
    }
}
