namespace Engine.Rendering;

/// <summary>Which faces a pass leaves out. A front face winds clockwise on screen.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}
