namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal override Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh is { IsDestroyed: false } mesh ? mesh : null;
        }
    }
}
