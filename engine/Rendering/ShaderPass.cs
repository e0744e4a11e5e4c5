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
}
