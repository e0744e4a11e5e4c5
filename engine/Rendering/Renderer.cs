namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw with materials: material i draws sub-mesh i (extra materials draw the last
/// sub-mesh again). The material list is shared: the materials are not copied. Enabled renderers on active
/// objects are drawn by every camera whose culling mask holds their object's layer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> EnabledRenderers = new();

    private Material?[] _sharedMaterials = [];

    /// <summary>A copy of the material list; assign a list to change it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set => _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first material of the list; setting it replaces the first entry (or makes a one-entry list).</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = [value];
            else _sharedMaterials[0] = value;
        }
    }

    /// <summary>The box around what it draws, in world space (empty when it draws nothing).</summary>
    public Bounds Bounds
    {
        get
        {
            Mesh? mesh = CurrentMesh;
            if (mesh is null || mesh.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(mesh.Bounds, DrawMatrix);
        }
    }

    /// <summary>Whether a camera sees it; kept only for renderers whose object holds an <see cref="IVisibilityReceiver"/>.</summary>
    public bool IsVisible { get; internal set; }

    internal IReadOnlyList<Material?> MaterialList => _sharedMaterials;

    /// <summary>The mesh as last built, without rebuilding it.</summary>
    internal virtual Mesh? CurrentMesh => null;

    /// <summary>The mesh to draw for <paramref name="camera"/>; strips and particles are rebuilt here to face it.</summary>
    internal virtual Mesh? MeshFor(Camera camera) => CurrentMesh;

    /// <summary>Where the mesh's own space lies in the world.</summary>
    internal virtual Matrix4x4 DrawMatrix => Transform.LocalToWorldMatrix;

    protected internal override void OnEnable()
    {
        EnabledRenderers.Remove(this);
        EnabledRenderers.Add(this);
    }

    protected internal override void OnDisable() => EnabledRenderers.Remove(this);

    /// <summary>The enabled renderers, in enabling order; destroyed ones are dropped first.</summary>
    internal static List<Renderer> AllEnabled
    {
        get
        {
            EnabledRenderers.RemoveAll(static r => r.IsDestroyed);
            return EnabledRenderers;
        }
    }

    internal static void ResetState() => EnabledRenderers.Clear();

    private static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 min = Vector3.PositiveInfinity, max = Vector3.NegativeInfinity;
        Vector3 lo = local.Min, hi = local.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.x : hi.x, (i & 2) == 0 ? lo.y : hi.y, (i & 4) == 0 ? lo.z : hi.z);
            Vector3 p = m.MultiplyPoint3x4(corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }
}
