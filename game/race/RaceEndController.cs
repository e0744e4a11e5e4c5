using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>The end-of-race screen.</summary>
public partial class RaceEndController : Behaviour
{
    public Text? TxtWinLose;

    /// <summary>Fills and starts the end screen for this phone's player.</summary>
    public void Initialize(bool isWinner)
    {
        string key = isWinner ? "race-end-winner" : "race-end-loser";
        if (TxtWinLose is { } text) text.Content = LocalizationService.I?.Get(key) ?? key;
    }
}
