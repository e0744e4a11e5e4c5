using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>
/// Scene data of the screen flow: the two holders the slide animations move, the holder of every panel at rest,
/// and the panel of each screen. No behaviour of its own.
/// </summary>
public sealed class TransitionController : Behaviour
{
    /// <summary>Holds the panel that slides out.</summary>
    public RectTransform? CurrentPanel;

    /// <summary>Holds the panel that slides in.</summary>
    public RectTransform? NextPanel;

    /// <summary>Holds every panel at rest.</summary>
    public RectTransform? ScreenCanvas;

    public PanelDict Panels = new();

    /// <summary>The panel of each screen that takes part in a slide.</summary>
    public sealed class PanelDict : Dictionary<MobileAppState, RectTransform?>
    {
    }
}
