namespace Engine.Rendering;

public enum RenderCallKind
{
    SetTarget,
    Clear,

    /// <summary>A full-target copy through <see cref="Graphics.Blit"/>.</summary>
    Blit,

    /// <summary>A sub-mesh drawn through one pass.</summary>
    DrawMesh,

    /// <summary>A <see cref="GL"/> primitive drawn through one pass.</summary>
    DrawImmediate,
}
