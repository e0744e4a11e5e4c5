using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// An end-screen result row's labels: the race shows "You" on this player's row (in a light lane colour, so it
/// sits on a dark chip), and the other row names the opponent instead.
/// </summary>
public sealed class EndRowLabels : Behaviour
{
    public GameObject? You;
    public GameObject? YouChip;
    public Text? Opponent;

    protected override void LateUpdate()
    {
        if (!You.Alive()) return;
        bool mine = You.ActiveSelf;
        if (YouChip.Alive() && YouChip.ActiveSelf != mine) YouChip.SetActive(mine);
        if (!Opponent.Alive() || Opponent.GameObject.ActiveSelf != mine) return;
        Opponent.GameObject.SetActive(!mine);
        if (!mine) Opponent.Content = LocalizationService.I?.Get(RaceSettings.I.IsSinglePlayer ? "race-hud-computer" : "race-hud-opponent") ?? string.Empty;
    }
}
