namespace Engine.UI;

/// <summary>
/// Clips the object's descendants (their drawing and their ray-cast hits) to the object's rectangle, as seen on
/// screen (the axis-aligned bounds). The graphic on the mask's own object draws only with <see cref="ShowMaskGraphic"/>.
/// </summary>
public sealed class Mask : UIBehaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}
