namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas and hit by pointer ray casts. Its mesh is built in its rectangle's space by
/// <see cref="OnPopulateMesh"/>, then rewritten by every <see cref="IMeshModifier"/> on the object, and rebuilt
/// when marked with <see cref="SetVerticesDirty"/> or when the rectangle changes size. The material is opaque to
/// the UI: the renderer knows what it is; <see cref="IMaterialModifier"/> components may replace it for drawing.
/// </summary>
public class Graphic : UIBehaviour
{
    private static readonly List<Component> ModifierScratch = new();

    private Color _color = Color.White;
    private object? _material;
    private bool _verticesDirty = true;
    private bool _materialDirty = true;
    private Rect _builtRect;
    private UIVertex[] _mesh = Array.Empty<UIVertex>();
    private int _meshVersion;

    // The mesh in world space as last handed to the draw list, and what it was made from.
    private UIDrawVertex[] _worldVertices = [];
    private int _worldVerticesMesh = -1;
    private int _worldVerticesWorld = -1;
    private float _worldVerticesAlpha = float.NaN;
    private int[] _meshIndices = Array.Empty<int>();
    private int _meshVertexCount;
    private int _meshIndexCount;

    public Graphic() => IsText = this is Text;

    /// <summary>Whether this is a <see cref="Text"/>, which the draw list hands on as runs rather than a mesh.</summary>
    internal bool IsText { get; }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color.r == value.r && _color.g == value.g && _color.b == value.b && _color.a == value.a) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public object? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material after the modifiers, as of the last rebuild.</summary>
    public object? MaterialForRendering { get; private set; }

    /// <summary>The texture drawn; none means plain colour.</summary>
    public virtual ITexture? MainTexture => null;

    /// <summary>The nearest canvas up the hierarchy.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public bool IsVerticesDirty => _verticesDirty;

    public bool IsMaterialDirty => _materialDirty;

    public virtual void SetVerticesDirty() => _verticesDirty = true;

    public virtual void SetMaterialDirty() => _materialDirty = true;

    public virtual void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        Rect r = RectTransform?.Rect ?? Rect.Zero;
        vertexHelper.AddQuad(r.Min, r.Max, Color, Vector2.Zero, Vector2.One);
    }

    protected internal override void OnEnable() => SetAllDirty();

    internal ReadOnlySpan<UIVertex> Mesh => _mesh.AsSpan(0, _meshVertexCount);

    internal ReadOnlySpan<int> MeshIndices => _meshIndices.AsSpan(0, _meshIndexCount);

    /// <summary>Goes up each time the mesh is built again (after any change that marks the vertices dirty).</summary>
    internal int MeshVersion => _meshVersion;

    /// <summary>Goes up each time <see cref="WorldVertices"/> is worked out again.</summary>
    internal int WorldVerticesVersion { get; private set; }

    /// <summary>
    /// The mesh in world space (x and y) with its alpha scaled, as the draw list takes it. Kept between frames and
    /// worked out again only when the mesh, the world matrix or the alpha changed.
    /// </summary>
    internal ReadOnlySpan<UIDrawVertex> WorldVertices(float alpha)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        int worldVersion = Transform.WorldVersion;
        if (_worldVerticesMesh != _meshVersion || _worldVerticesWorld != worldVersion || !_worldVerticesAlpha.Equals(alpha))
        {
            if (_worldVertices.Length < _meshVertexCount) _worldVertices = new UIDrawVertex[_meshVertexCount];
            ToWorld(Mesh, m, alpha, _worldVertices);
            _worldVerticesMesh = _meshVersion;
            _worldVerticesWorld = worldVersion;
            _worldVerticesAlpha = alpha;
            WorldVerticesVersion++;
        }
        return _worldVertices.AsSpan(0, _meshVertexCount);
    }

    // Only x and y of the world position are drawn, so the matrix's third row is left out.
    private static void ToWorld(ReadOnlySpan<UIVertex> mesh, in Matrix4x4 m, float alpha, Span<UIDrawVertex> target)
    {
        float m00 = m.m00, m01 = m.m01, m02 = m.m02, m03 = m.m03;
        float m10 = m.m10, m11 = m.m11, m12 = m.m12, m13 = m.m13;
        bool fades = alpha != 1f;
        for (int i = 0; i < mesh.Length; i++)
        {
            ref readonly UIVertex v = ref mesh[i];
            Vector3 p = v.position;
            Color32 c = v.color;
            if (fades) c.a = (byte)MathF.Round(c.a * alpha);
            target[i] = new UIDrawVertex(
                new Vector2(m00 * p.x + m01 * p.y + m02 * p.z + m03, m10 * p.x + m11 * p.y + m12 * p.z + m13),
                c, v.uv0, v.uv1);
        }
    }

    /// <summary>Rebuilds what is out of date: the mesh (also after a size change) and the material.</summary>
    internal void Rebuild(VertexHelper scratch)
    {
        Rect rect = RectTransform?.Rect ?? Rect.Zero;
        if (rect != _builtRect)
        {
            _builtRect = rect;
            SetVerticesDirty();
        }
        if (_verticesDirty)
        {
            _verticesDirty = false;
            RebuildMesh(scratch);
        }
        if (_materialDirty)
        {
            _materialDirty = false;
            RebuildMaterial();
        }
    }

    private void RebuildMesh(VertexHelper vh)
    {
        vh.Clear();
        OnPopulateMesh(vh);
        ModifierScratch.Clear();
        GameObject.GetComponents(ModifierScratch);
        foreach (var c in ModifierScratch)
        {
            if (c is not IMeshModifier modifier || !IsLive(c)) continue;
            try { modifier.ModifyMesh(vh); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ModifierScratch.Clear();
        var vertices = vh.Vertices;
        var indices = vh.Indices;
        if (_mesh.Length < vertices.Length) _mesh = new UIVertex[vertices.Length];
        if (_meshIndices.Length < indices.Length) _meshIndices = new int[indices.Length];
        vertices.CopyTo(_mesh);
        indices.CopyTo(_meshIndices);
        _meshVertexCount = vertices.Length;
        _meshIndexCount = indices.Length;
        _meshVersion++;
    }

    private void RebuildMaterial()
    {
        object? material = _material;
        ModifierScratch.Clear();
        GameObject.GetComponents(ModifierScratch);
        foreach (var c in ModifierScratch)
        {
            if (c is not IMaterialModifier modifier || !IsLive(c)) continue;
            try { material = modifier.GetModifiedMaterial(material); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ModifierScratch.Clear();
        MaterialForRendering = material;
    }

    private static bool IsLive(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;
}
