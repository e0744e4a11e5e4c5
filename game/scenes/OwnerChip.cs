using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// A chip naming a car's owner ("You", "Computer" or "Opponent") in that car's lane colour, both as the race
/// settings give them.
/// </summary>
public sealed class OwnerChip : Behaviour
{
    public Image? Image;
    public Text? Label;
    public Ownership Owner = Ownership.Mine;

    protected override void LateUpdate()
    {
        var settings = RaceSettings.I;
        if (Image.Alive())
        {
            var color = RaceScreenLooks.LaneColor(settings.IsOwnerOrange(Owner));
            if (Image.Color != color) Image.Color = color;
        }
        if (!Label.Alive()) return;
        string key = Owner == Ownership.Mine ? "race-hud-you" : settings.IsSinglePlayer ? "race-hud-computer" : "race-hud-opponent";
        string text = LocalizationService.I?.Get(key) ?? key;
        if (Label.Content != text) Label.Content = text;
    }
}
