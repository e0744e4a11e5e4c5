using Engine;
using Kovarin.Net;

namespace Kovarin;

/// <summary>
/// Which part of the lobby a phone shows. The host (and a single player) chooses the race settings once the track is
/// paired, and looks for the track before; the guest waits for the host's choice. Only one phone confirming keeps
/// the two phones from each adopting the other's settings when both confirm at once.
/// </summary>
public sealed class LobbyPanels : Behaviour
{
    public MobileApp? App;

    public LobbySettingsView? Settings;

    /// <summary>The carousels and the confirm button.</summary>
    public GameObject? Chooser;

    /// <summary>The track-pairing panel.</summary>
    public GameObject? Pairing;

    /// <summary>The guest's line while the host chooses.</summary>
    public GameObject? Waiting;

    /// <summary>This phone chooses the settings: a single player, or the host of two phones.</summary>
    public bool Chooses => App is not { IsSinglePlayer: false } || NetService.I is not { IsHost: false };

    protected override void OnEnable()
    {
        if (Settings.Alive() && App.Alive()) Settings.IsSinglePlayer = App.IsSinglePlayer;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        bool chooses = Chooses;
        bool paired = App is { IsPairedWithTrack: true };
        SetActive(Waiting, !chooses);
        SetActive(Pairing, chooses && !paired);
        SetActive(Chooser, chooses && paired);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Alive() && go.ActiveSelf != active) go.SetActive(active);
    }
}
