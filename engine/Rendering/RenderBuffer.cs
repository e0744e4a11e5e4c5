namespace Engine.Rendering;

/// <summary>The colour or the depth buffer of a render texture, as a camera's target.</summary>
public readonly record struct RenderBuffer(RenderTexture Owner, bool IsDepth);
