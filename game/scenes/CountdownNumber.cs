using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// Shows the stoplight's number: the countdown clip animates <see cref="Value"/> and the text on this object
/// follows it as a whole number; at 0 it shows the start word ("GO!"). Scene data.
/// </summary>
public sealed class CountdownNumber : Behaviour
{
    public float Value;

    private Text? _text;
    private int _shown = -1;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        int number = Math.Max(0, Mathf.CeilToInt(Value));
        if (number == _shown || !_text.Alive()) return;
        _shown = number;
        _text.Content = number == 0 ? LocalizationService.I?.Get("race-hud-go") ?? "GO!" : number.ToString(CultureInfo.InvariantCulture);
    }
}
