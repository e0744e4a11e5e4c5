/*
 * Compares blend modes by drawing the same half-transparent red texture over blue with each one.
 * Every mode gets its own shader and material, a fresh clear and a full-size quad, and the pixel
 * near the middle is stored in Read under the mode's name.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>On its camera's first post-render, draws GL quads from one render texture onto another and reads the result.</summary>
internal sealed class QuadProbe : Behaviour, IRenderHooks
{
    public Dictionary<string, Color> Read { get; } = new();

    public void OnPreRender()
    {
    }

    public void OnPostRender()
    {
        // Read is filled by the first run, so its count stops later renders from repeating the
        // work.
        if (Read.Count > 0) return;
        var source = new RenderTexture(16, 16, 24, RenderTextureFormat.DefaultHDR) { Name = "source" };
        var dest = new RenderTexture(16, 16, 24) { Name = "dest" };
        RenderTexture.Active = source;
        // Alpha 0.5 lets blending by alpha be told apart from plain copying.
        Graphics.Clear(true, true, new Color(1f, 0f, 0f, 0.5f));
        RenderTexture.Active = dest;
        Graphics.Clear(true, true, Color.Blue);
        foreach (var (name, blend) in new[] { ("off", BlendMode.Off), ("alpha", BlendMode.Alpha), ("additive", BlendMode.Additive) })
        {
            var material = new Material(Shader.Create("Test/Quad " + name, Shader.GeometryQueue,
                new ShaderPass(BuiltinShaders.BlitVertex, BuiltinShaders.BlitCopyFragment) { Blend = blend, ZTest = false, ZWrite = false, Cull = CullMode.Off }))
            { MainTexture = source };
            // Without this clear, a mode would blend over the previous mode's result instead of
            // blue.
            Graphics.Clear(true, true, Color.Blue);
            GL.PushMatrix();
            // Coordinates now run from 0 to 1 across the target, so the corners below cover it and
            // match their texture coordinates.
            GL.LoadOrtho();
            material.SetPass(0);
            GL.Begin(GL.Quads);
            GL.TexCoord2(0f, 0f);
            GL.Vertex3(0f, 0f, 0f);
            GL.TexCoord2(0f, 1f);
            GL.Vertex3(0f, 1f, 0f);
            GL.TexCoord2(1f, 1f);
            GL.Vertex3(1f, 1f, 0f);
            GL.TexCoord2(1f, 0f);
            GL.Vertex3(1f, 0f, 0f);
            GL.End();
            GL.PopMatrix();
            Read[name] = Graphics.ReadPixel(8, 8);
        }
        // The target is let go before its texture is released.
        RenderTexture.Active = null;
        source.Release();
        dest.Release();
    }
}
