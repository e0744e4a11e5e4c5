namespace Engine.Rendering;

/// <summary>
/// One GLSL 330 program of a shader with the fixed state it draws with. Vertex shaders receive raylib's
/// attribute names (<c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c>) and the
/// uniforms <c>mvp</c> and <c>matModel</c> (the object's local-to-world matrix); a mesh pass may read the game clock
/// as <c>_Time</c> = (t / 20, t, 2t, 3t).
/// </summary>
public sealed record ShaderPass(string VertexSource, string FragmentSource)
{
    public string Name { get; init; } = "";

    public BlendMode Blend { get; init; } = BlendMode.Off;

    /// <summary>Whether the pass writes depth.</summary>
    public bool ZWrite { get; init; } = true;

    /// <summary>Whether the pass is hidden behind what is nearer (less-or-equal test); false draws over everything.</summary>
    public bool ZTest { get; init; } = true;

    public CullMode Cull { get; init; } = CullMode.Back;

    /// <summary>
    /// Whether the fragment shader reads "_MainTex" only at the interpolated texture coordinate (no offsets, no
    /// scale). A quad of such a pass that lays its texture texel for texel onto a target of the texture's size
    /// lands every sample on a texel's centre, where bilinear filtering gives that texel's own colour, so the
    /// backend may sample it nearest there, which a software GL does several times faster.
    /// </summary>
    public bool SamplesMainTexAtUv { get; init; }
}
