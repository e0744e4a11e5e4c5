using Engine;
using Engine.Rendering;

namespace Kovarin.Service.MainCameraService;

/// <summary>
/// Draws full-target quads through every pass of a material, in a projection where the target spans 0..1; and
/// quads over a rectangle of the AR camera's view, laid in the world at a point's depth or recorded into command
/// buffers, from a cache of quad meshes reused after <see cref="ClearQuads"/>. A quad's corners are always
/// 0 = (x, y), 1 = (x, y + height), 2 = (x + width, y + height), 3 = (x + width, y), (x, y) the lower left.
/// </summary>
public static class Blitter
{
    private static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);
    private static readonly Rect Whole = new(0f, 0f, 1f, 1f);

    /// <summary>The second texture coordinates of a command-buffer quad given none.</summary>
    private static readonly Vector3[] DefaultSecondaryUvs = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)];

    private static List<Mesh>? _quads;
    private static int _quadCount;
    private static GameObject? _debugObj;

    /// <summary>Scratch corner positions, first and second texture coordinates of the quad being made.</summary>
    public static readonly List<Vector3> Verts = new(4);
    public static readonly List<Vector2> Uv0 = new(4);
    public static readonly List<Vector3> Uv1 = new(4);

    /// <summary>The two triangles of a quad.</summary>
    public static readonly int[] Indices = [0, 1, 2, 2, 3, 0];

    /// <summary>Meshes handed out since the last <see cref="ClearQuads"/>.</summary>
    public static int QuadCount => _quadCount;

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
    /// <summary>Makes the quad cache and fills the scratch lists to four entries.</summary>
    public static void InitBlitter()
    {
        _quads = new List<Mesh>();
        Fill(Verts, Vector3.One);
        Fill(Uv0, Vector2.One);
        Fill(Uv1, Vector3.One);
    }

    /// <summary>The next quad mesh of the cache, made when the cache has none left.</summary>
    public static Mesh GetQuad()
    {
        // A command-buffer quad may come first: the cache is made then, not dereferenced missing.
        if (_quads is null) InitBlitter();
        Mesh quad;
        if (_quadCount < _quads!.Count) quad = _quads[_quadCount];
        else
        {
            quad = new Mesh { Name = "BlitterQuad", IsDynamic = true };
            _quads.Add(quad);
        }
        _quadCount++;
        return quad;
    }

    /// <summary>Hands the cached quads out again from the first.</summary>
    public static void ClearQuads() => _quadCount = 0;

    /// <summary>
    /// A quad over the rectangle (<paramref name="corner"/>, <paramref name="size"/>) of the AR camera's view, in
    /// the world at the depth of <paramref name="worldPos"/> in the camera service's space; a corner at a depth
    /// of 0 or less (behind the camera) lies at the origin.
    /// </summary>
    public static Mesh GenerateWorldSpaceQuad(Vector2 corner, Vector2 size, Vector3 worldPos)
    {
        if (_quads is null) InitBlitter();
        Mesh quad = GetQuad();
        Corners(corner, size);
        MainCameraService? service = MainCameraService.I;
        Camera? camera = service?.Camera;
        float depth = service is null ? 0f : service.Transform.InverseTransformPoint(worldPos).z;
        for (int i = 0; i < 4; i++)
        {
            Vector2 uv = Uv0[i];
            Verts[i] = depth > 0f && camera is not null ? camera.ViewportToWorldPoint(new Vector3(uv.x, uv.y, depth)) : Vector3.Zero;
        }
        Write(quad);
        return quad;
    }

    /// <summary>Draws <paramref name="src"/> through the first pass of <paramref name="mat"/> on a world-space quad into <paramref name="dest"/>, then makes the target before active again.</summary>
    public static void DoWorldSpaceBlit(RenderTexture dest, RenderTexture src, Material mat, Vector2 corner, Vector2 size, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(mat);
        mat.MainTexture = src;
        Mesh quad = GenerateWorldSpaceQuad(corner, size, worldPos);
        RenderTexture.PushActive(dest);
        try
        {
            mat.SetPass(0);
            Graphics.DrawMeshNow(quad, Matrix4x4.Identity, mat, pass: 0);
        }
        finally
        {
            RenderTexture.PopActive();
        }
    }

    /// <summary>Records into <paramref name="commandBuffer"/> a draw of <paramref name="src"/>, through every pass, on a world-space quad into <paramref name="dest"/>.</summary>
    public static void AddWorldSpaceBlit(CommandBuffer commandBuffer, RenderTexture dest, RenderTexture src, Material mat, Vector2 corner, Vector2 size, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(commandBuffer);
        ArgumentNullException.ThrowIfNull(mat);
        mat.MainTexture = src;
        Mesh quad = GenerateWorldSpaceQuad(corner, size, worldPos);
        commandBuffer.SetRenderTarget(dest);
        commandBuffer.DrawMesh(quad, Matrix4x4.Identity, mat, 0, -1);
    }

    /// <summary>
    /// Records into <paramref name="commandBuffer"/> a draw of <paramref name="src"/>, through every pass, over the
    /// rectangle (<paramref name="corner"/>, <paramref name="size"/>) of <paramref name="dest"/>: the quad lies in
    /// clip space and its matrix undoes the AR camera's view and projection. <paramref name="secondaryUvs"/> (four, or
    /// null for the quad's corners) become its second texture coordinates.
    /// </summary>
    public static void AddSafeBlit(CommandBuffer commandBuffer, RenderTexture dest, RenderTexture src, Material mat, Vector2 corner, Vector2 size, Vector3[]? secondaryUvs)
    {
        ArgumentNullException.ThrowIfNull(commandBuffer);
        ArgumentNullException.ThrowIfNull(mat);
        if (secondaryUvs is { Length: < 4 }) throw new ArgumentException("A quad needs four second texture coordinates.", nameof(secondaryUvs));
        Mesh quad = GetQuad();
        mat.MainTexture = src;
        Corners(corner, size);
        Vector3[] secondary = secondaryUvs ?? DefaultSecondaryUvs;
        for (int i = 0; i < 4; i++)
        {
            Verts[i] = new Vector3(2f * Uv0[i].x - 1f, 2f * Uv0[i].y - 1f, 0f);
            Uv1[i] = secondary[i];
        }
        Write(quad);
        Camera? camera = MainCameraService.I?.Camera;
        Matrix4x4 matrix = camera is null ? Matrix4x4.Identity : Matrix4x4.Inverse(camera.ProjectionMatrix * camera.WorldToCameraMatrix);
        commandBuffer.SetRenderTarget(dest);
        commandBuffer.DrawMesh(quad, matrix, mat, 0, -1);
    }

    /// <summary>Where the ray through the viewport point (x, y) of <paramref name="camera"/> crosses the world plane z = <paramref name="intersectZ"/>.</summary>
    public static Vector3 IntersectPlane(Camera camera, Vector3 viewportPos, float intersectZ)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 origin = camera.ViewportToWorldPoint(new Vector3(viewportPos.x, viewportPos.y, camera.NearClipPlane));
        Vector3 direction = (camera.ViewportToWorldPoint(new Vector3(viewportPos.x, viewportPos.y, camera.FarClipPlane)) - origin).Normalized;
        return origin + direction * ((intersectZ - origin.z) / direction.z);
    }

    /// <summary>Shows <paramref name="debugMesh"/> on a viewer object, made on the first call.</summary>
    public static void SetDebugMesh(Mesh debugMesh)
    {
        if (!_debugObj.Alive())
        {
            _debugObj = new GameObject("BlitterDebug");
            _debugObj.AddComponent<MeshFilter>();
            _debugObj.AddComponent<MeshRenderer>();
        }
        _debugObj!.GetComponent<MeshFilter>()!.SharedMesh = debugMesh;
    }

    private static void Corners(Vector2 corner, Vector2 size)
    {
        if (Uv0.Count < 4) Fill(Uv0, Vector2.One);
        if (Verts.Count < 4) Fill(Verts, Vector3.One);
        if (Uv1.Count < 4) Fill(Uv1, Vector3.One);
        Uv0[0] = corner;
        Uv0[1] = new Vector2(corner.x, corner.y + size.y);
        Uv0[2] = corner + size;
        Uv0[3] = new Vector2(corner.x + size.x, corner.y);
    }

    private static void Write(Mesh quad)
    {
        quad.Clear();
        quad.SetVertices(Verts);
        quad.SetTriangles(Indices, 0);
        quad.SetUVs(Uv0);
        quad.SetUV2(Uv1);
    }

    private static void Fill<T>(List<T> list, T value)
    {
        list.Clear();
        for (int i = 0; i < 4; i++) list.Add(value);
    }
}
