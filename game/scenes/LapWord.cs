using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>The word under a lap count: "lap" for one, "laps" otherwise, in the player's language.</summary>
public sealed class LapWord : Behaviour
{
    public Text? Count;
    public Text? Word;

    private string? _shownFor;

    protected override void LateUpdate()
    {
        if (!Count.Alive() || !Word.Alive() || Count.Content == _shownFor) return;
        _shownFor = Count.Content;
        string key = Count.Content == "1" ? "race-hud-lap" : "race-hud-laps";
        Word.Content = LocalizationService.I?.Get(key) ?? key;
    }
}
