using Engine;
using Kovarin.Net;

namespace Kovarin;

public sealed partial class MobileApp
{
    /// <summary>The most laps a race can be set to.</summary>
    public const int MaxLapCount = 999;

    /// <summary>
    /// The lobby's confirmed settings, from this phone (local dispatch) or the other. The host chooses the settings of
    /// two phones: the host keeps its own when the guest's arrive, so a confirm on both phones at once cannot leave
    /// each with the other's choice. Settings that come once the race's screens have begun, or that no race can run
    /// with, change nothing.
    /// </summary>
    public void HandleRaceSettingsMessage(SetRaceSettingsMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var net = NetService.I;
        bool fromPeer = net is { IsDispatchingLocally: false };
        if (fromPeer && net is { IsHost: true } && !IsSinglePlayer)
        {
            Debug.LogWarning("Ignored race settings from the guest: the host chooses them");
            return;
        }
        if (message.Settings.LapCount is < 1 or > MaxLapCount)
        {
            Debug.LogWarning("Ignored race settings of " + message.Settings.LapCount + " laps");
            return;
        }
        if (IsPastLobby(_state) || IsPastLobby(_nextState))
        {
            Debug.LogWarning("Ignored race settings after the lobby (" + (_state == MobileAppState.Transition ? _nextState : _state) + ")");
            return;
        }
        // A peer's settings come with its own view of the game; this phone keeps its own.
        if (fromPeer) message.Settings.IsSinglePlayer = IsSinglePlayer;
        OnRaceSettingsConfirmed(message.Settings);
    }

    // The settings of a race hold from place-cars to the end screen; the guest may still be sliding into the lobby.
    private static bool IsPastLobby(MobileAppState state) =>
        state is MobileAppState.PlaceCars or MobileAppState.Scan or MobileAppState.Reveal or MobileAppState.Race or MobileAppState.Finished;
}
