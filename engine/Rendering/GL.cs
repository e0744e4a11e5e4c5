using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Immediate drawing on the active target: a projection and a model-view matrix with a push/pop stack, and
/// quads or triangles given vertex by vertex, drawn through the pass chosen with <see cref="Material.SetPass"/>.
/// The matrices start as the identity (clip space) until loaded.
/// </summary>
public static class GL
{
    public const int Triangles = 4;
    public const int Quads = 7;

    private static readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> MatrixStack = new();
    private static readonly List<GLVertex> Vertices = new();
    private static Matrix4x4 _projection = Matrix4x4.Identity;
    private static Matrix4x4 _modelView = Matrix4x4.Identity;
    private static Material? _material;
    private static int _pass;
    private static int _mode = -1;
    private static Vector2 _uv;
    private static Color _color = Engine.Color.White;

    public static Matrix4x4 Projection => _projection;

    public static Matrix4x4 ModelView
    {
        get => _modelView;
        set => _modelView = value;
    }

    public static void PushMatrix() => MatrixStack.Push((_projection, _modelView));

    public static void PopMatrix()
    {
        if (MatrixStack.Count == 0) throw new InvalidOperationException("GL.PopMatrix without a matching PushMatrix.");
        (_projection, _modelView) = MatrixStack.Pop();
    }

    /// <summary>An orthographic projection in which the target spans 0..1 on both axes (0 at the bottom left), and an identity model-view.</summary>
    public static void LoadOrtho()
    {
        _projection = Matrix4x4.Ortho(0f, 1f, 0f, 1f, -1f, 1f);
        _modelView = Matrix4x4.Identity;
    }

    public static void LoadProjectionMatrix(Matrix4x4 projection) => _projection = projection;

    public static void LoadIdentity() => _modelView = Matrix4x4.Identity;

    public static void MultMatrix(Matrix4x4 m) => _modelView *= m;

    /// <summary>Clears the active target's depth and/or colour.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor) => Graphics.Clear(clearDepth, clearColor, backgroundColor);

    public static void Begin(int mode)
    {
        if (mode is not (Triangles or Quads)) throw new ArgumentOutOfRangeException(nameof(mode), "GL draws triangles or quads.");
        if (_mode >= 0) throw new InvalidOperationException("GL.Begin inside another GL.Begin.");
        _mode = mode;
        Vertices.Clear();
    }

    public static void TexCoord2(float u, float v) => _uv = new Vector2(u, v);

    public static void TexCoord(Vector3 uv) => _uv = new Vector2(uv.x, uv.y);

    public static void Color(Color color) => _color = color;

    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    public static void Vertex(Vector3 position)
    {
        if (_mode < 0) throw new InvalidOperationException("GL.Vertex outside GL.Begin/GL.End.");
        Vertices.Add(new GLVertex(position, _uv, _color));
    }

    /// <summary>Draws what was given since <see cref="Begin"/>; a primitive left incomplete is dropped.</summary>
    public static void End()
    {
        if (_mode < 0) throw new InvalidOperationException("GL.End without GL.Begin.");
        int mode = _mode;
        _mode = -1;
        int per = mode == Quads ? 4 : 3;
        int count = Vertices.Count - Vertices.Count % per;
        if (count == 0) return;
        if (_material is null || _material.IsDestroyed)
        {
            Debug.LogError("GL.End: no pass was set with Material.SetPass; nothing drawn");
            return;
        }
        Graphics.Backend.DrawImmediate(mode, CollectionsMarshal.AsSpan(Vertices)[..count], _material, _pass, _modelView, _projection);
        Vertices.Clear();
    }

    internal static void SetPass(Material material, int pass)
    {
        _material = material;
        _pass = pass;
    }

    internal static void ResetState()
    {
        MatrixStack.Clear();
        Vertices.Clear();
        _projection = Matrix4x4.Identity;
        _modelView = Matrix4x4.Identity;
        _material = null;
        _pass = 0;
        _mode = -1;
        _uv = default;
        _color = Engine.Color.White;
    }
}
