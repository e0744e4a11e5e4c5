using Engine;

namespace Kovarin.Scenes;

/// <summary>
/// The home screen's panel is the players screen's too: it shows the home content or the player choice for the
/// screen it is shown for (the pending target while a change runs). Scene data; lives on the shared panel.
/// </summary>
public sealed class HomePanelContent : Behaviour
{
    public MobileApp? App;
    public GameObject? Home;
    public GameObject? Players;

    protected override void LateUpdate()
    {
        if (!App.Alive()) return;
        var shown = App.NextState != MobileAppState.None ? App.NextState : App.State;
        if (shown is not (MobileAppState.Home or MobileAppState.Players)) return;
        if (Home.Alive()) Home.SetActive(shown == MobileAppState.Home);
        if (Players.Alive()) Players.SetActive(shown == MobileAppState.Players);
    }
}
