using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>A lobby page's label: the localised text of its key, after the page's number when it has one ("5 laps").</summary>
public sealed class LobbyPageLabel : Behaviour
{
    public Text? Text;
    public string Key = string.Empty;
    public int? Number;

    protected override void OnEnable()
    {
        if (!Text.Alive()) return;
        string word = LocalizationService.I?.Get(Key) ?? Key;
        Text.Content = Number is { } n ? n.ToString(CultureInfo.InvariantCulture) + " " + word : word;
    }
}
