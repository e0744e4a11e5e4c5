namespace Engine.UI;

/// <summary>An invisible hit area: it is ray cast like any graphic but its mesh is empty.</summary>
public class NonDrawingGraphic : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vertexHelper) => vertexHelper.Clear();
}
