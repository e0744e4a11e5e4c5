using Engine;
using Engine.Rendering;

namespace Kovarin.Service.MainCameraService;

/// <summary>Draws full-target quads through every pass of a material, in a projection where the target spans 0..1.</summary>
public static class Blitter
{
    private static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);
    private static readonly Rect Whole = new(0f, 0f, 1f, 1f);

    /// <summary>Makes <paramref name="dest"/> the target, clears it to opaque black when asked and draws the whole of it; <paramref name="dest"/> stays active.</summary>
    public static void SafeBlit(RenderTexture dest, Material mat, bool clear) => SafeBlit(dest, mat, Whole, clear);

    public static void SafeBlit(RenderTexture dest, Material mat, Rect rect, bool clear)
    {
        RenderTexture.Active = dest;
        if (clear) GL.Clear(clearDepth: true, clearColor: true, OpaqueBlack);
        DrawQuad(mat, rect);
    }

    /// <summary>Sets <paramref name="src"/> as the main texture and draws it over the whole active target.</summary>
    public static void SafeBlit(Texture src, Material mat) => SafeBlit(src, mat, Whole);

    public static void SafeBlit(Texture src, Material mat, Rect srcRect)
    {
        mat.MainTexture = src;
        DrawQuad(mat, srcRect);
    }

    /// <summary>One quad per pass: (0, 0) at (xMin, yMin), (0, 1) at (xMin, yMax), (1, 1) at (xMax, yMax), (1, 0) at (xMax, yMin).</summary>
    public static void DrawQuad(Material mat, Rect rect)
    {
        GL.PushMatrix();
        GL.LoadOrtho();
        for (int pass = 0; pass < mat.PassCount; pass++)
        {
            mat.SetPass(pass);
            GL.Begin(GL.Quads);
            GL.TexCoord2(0f, 0f);
            GL.Vertex3(rect.XMin, rect.YMin, 0f);
            GL.TexCoord2(0f, 1f);
            GL.Vertex3(rect.XMin, rect.YMax, 0f);
            GL.TexCoord2(1f, 1f);
            GL.Vertex3(rect.XMax, rect.YMax, 0f);
            GL.TexCoord2(1f, 0f);
            GL.Vertex3(rect.XMax, rect.YMin, 0f);
            GL.End();
        }
        GL.PopMatrix();
    }
}
