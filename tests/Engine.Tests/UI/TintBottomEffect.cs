using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Paints the vertices on the rectangle's bottom edge and writes their normalised height to uv1.</summary>
public sealed class TintBottomEffect : BaseMeshEffect
{
    public Color32 Bottom { get; set; } = new(255, 0, 0, 255);

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        Rect r = Graphic!.RectTransform!.Rect;
        var v = new UIVertex();
        for (int i = 0; i < vertexHelper.CurrentVertCount; i++)
        {
            vertexHelper.PopulateUIVertex(ref v, i);
            if (v.position.y <= r.YMin) v.color = Bottom;
            v.uv1 = new Vector2(0f, Mathf.InverseLerp(r.YMin, r.YMax, v.position.y));
            vertexHelper.SetUIVertex(v, i);
        }
    }
}
