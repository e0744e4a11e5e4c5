namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>How a lane's pit charges its car. Its public fields, in this order, are its wire form.</summary>
    [Serializable]
    public sealed class ChargeDescriptor
    {
        /// <summary>1 is full charging speed, 0 none.</summary>
        public float ChargeSpeed = 1f;

        /// <summary>Hold the battery level instead of charging.</summary>
        public bool MaintainCharge;
    }
}
