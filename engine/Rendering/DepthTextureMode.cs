namespace Engine.Rendering;

/// <summary>What a camera leaves for shaders to sample after it renders.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,

    /// <summary>The depth of its target, as the global texture "_CameraDepthTexture".</summary>
    Depth = 1,

    /// <summary>Asked for like depth; only the depth is made here.</summary>
    DepthNormals = 2,
}
