namespace Engine.UI;

/// <summary>A component that rewrites the mesh of the graphic on its object after the graphic filled it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vertexHelper);
}
