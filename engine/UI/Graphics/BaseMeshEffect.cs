namespace Engine.UI;

/// <summary>A mesh modifier behaviour; turning it on or off rebuilds the graphic's mesh.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? _graphic;

    /// <summary>The graphic on the same object, if any.</summary>
    protected Graphic? Graphic
    {
        get
        {
            if (_graphic is null || _graphic.IsDestroyed) _graphic = GameObject.GetComponent<Graphic>();
            return _graphic;
        }
    }

    public abstract void ModifyMesh(VertexHelper vertexHelper);

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisable() => Graphic?.SetVerticesDirty();
}
