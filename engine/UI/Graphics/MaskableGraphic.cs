namespace Engine.UI;

/// <summary>A graphic that masks above it clip (the default) unless <see cref="Maskable"/> is off.</summary>
public class MaskableGraphic : Graphic
{
    public bool Maskable { get; set; } = true;
}
