namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>The race command of the command packet.</summary>
    public sealed class GameCommand
    {
        public bool IsRacing;

        /// <summary>Set when racing is switched off; goes out in one accepted packet.</summary>
        public bool IsResetting;

        /// <summary>Never set by the application.</summary>
        public bool IsPlayingVictorySequence;

        /// <summary>Asks the track for its firmware-version packet; cleared when one is taken.</summary>
        public bool IsRequestingFWVersion;
    }
}
