using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>A car picture of the pause panel: its image goes from the away colour to its lane colour as the value goes from 0 to 1. Scene data.</summary>
public sealed class PitIndicator : Behaviour, IPitIndicator
{
    public Image? Picture;
    public Color Away;
    public Color InPit;

    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = Mathf.Clamp01(value);
            if (Picture.Alive()) Picture.Color = Color.Lerp(Away, InPit, _value);
        }
    }
}
