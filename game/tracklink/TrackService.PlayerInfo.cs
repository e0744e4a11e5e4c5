namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>
    /// One lane's state as the track last reported it; all zero or false when created. Its public fields, in
    /// this order, are its wire form.
    /// </summary>
    [Serializable]
    public sealed class PlayerInfo
    {
        /// <summary>The lane's switch byte of the last status packet.</summary>
        public byte SwitchStatus;

        /// <summary>The car entered its pit and the pit gate is down.</summary>
        public bool IsInPit;

        public bool IsPitDown;

        /// <summary>Never true while the car is in the pit.</summary>
        public bool IsLapSensorPressed;

        public bool CanLoopEngage;

        /// <summary>This packet released the lap sensor.</summary>
        public bool DidPassLap;

        /// <summary>This packet reported the gate up for a car in its pit.</summary>
        public bool DidLeavePit;

        /// <summary>This packet reported the pit-entry switch for a car not in its pit.</summary>
        public bool DidEnterPit;

        public TrackErrorType Error;

        /// <summary>The track's lap counter (16 bits).</summary>
        public int LapCount;

        /// <summary>Laps carried over disconnections.</summary>
        public int LapCountOffset;

        /// <summary>The last lap time, milliseconds.</summary>
        public float LapTime;

        /// <summary>The battery reading, ADC units 0 to 511.</summary>
        public float VoltageLevel;

        public PlayerInfo ShallowCopy() => (PlayerInfo)MemberwiseClone();
    }
}
