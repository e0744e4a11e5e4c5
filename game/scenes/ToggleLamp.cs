using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>A developer screen's lamp: lit while its button reads toggled, whoever set it.</summary>
internal sealed class ToggleLamp : Behaviour
{
    public KovarinButton? Button;
    public Image? Lamp;
    public Color On = RaceScreenLooks.StopGreen;
    public Color Off = RaceScreenLooks.Disabled;

    protected override void LateUpdate()
    {
        if (Button.Alive() && Lamp.Alive()) Lamp!.Color = Button!.Toggled ? On : Off;
    }
}
