using Kovarin.Service;

namespace Kovarin.Net;

/// <summary>Sets how a lane's pit charges its car.</summary>
public sealed class SetPitChargeMessage : SetTrackPropertyMessage<TrackService.ChargeDescriptor>
{
    public SetPitChargeMessage(TrackService.ChargeDescriptor charge, bool isOrangePlayer, int id)
        : base(charge ?? throw new ArgumentNullException(nameof(charge)), isOrangePlayer, id)
    {
    }

    /// <summary>A missing "NewValue" reads as a new descriptor (full speed, no hold).</summary>
    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">A number is not finite.</exception>
    public SetPitChargeMessage(string payload)
        : base(payload)
    {
        NewValue ??= new TrackService.ChargeDescriptor();
        PayloadGuard.Finite(NewValue.ChargeSpeed, "NewValue.ChargeSpeed");
    }
}
