using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>
/// Gives the graphic on its object a vertical two-colour gradient (vertex colours, bottom to top) and a stroke
/// colour in a material copy of its own. The second texture coordinate carries the vertex position normalised
/// in the graphic's rectangle, for the shader.
/// </summary>
public class UIGradient : BaseMeshEffect, IMaterialModifier
{
    public const string StrokeColorProperty = "_StrokeColor";

    private static readonly List<CanvasGroup> GroupScratch = new();

    public Color GradientTop = Color.Black;

    public Color GradientBottom = Color.White;

    public Color Stroke = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Keeps the end caps of a sliced image as wide as the sprite's caps at the graphic's height.</summary>
    public bool Sliced;

    /// <summary>0 puts <see cref="GradientBottom"/> at the bottom, 1 swaps the ends; between, both ends blend.</summary>
    public float FlipColors;

    /// <summary>Set after changing the gradient; the next frame rebuilds the mesh.</summary>
    public bool IsMeshDirty;

    private object? _uniqueInstance;
    private bool _isImage = true;
    private Image? _imageGraphic;

    /// <summary>Copies and sets the colours of the material instances; set by the renderer.</summary>
    public static IGradientMaterialAccess? MaterialAccess { get; set; } = new GradientMaterialAccess();

    /// <summary>This component's own material copy, once made.</summary>
    public object? MaterialInstance => _uniqueInstance;

    /// <summary>The graphic as an image; a graphic that is no image is looked up only once.</summary>
    public Image? ImageGraphic
    {
        get
        {
            if (_isImage && (_imageGraphic is null || _imageGraphic.IsDestroyed))
            {
                _imageGraphic = GameObject.GetComponent<Image>();
                if (_imageGraphic is null) _isImage = false;
            }
            return _imageGraphic;
        }
    }

    protected override void Awake() => GenerateMaterialInstance();

    public void GenerateMaterialInstance()
    {
        if (Graphic is not { } graphic || MaterialAccess is not { } access) return;
        _uniqueInstance = access.Copy(graphic.Material);
        graphic.Material = _uniqueInstance;
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || Graphic?.RectTransform is not { } rt) return;
        Rect r = rt.Rect;
        Sprite? sprite = Sliced ? ImageGraphic?.Sprite : null;
        Color bottom = Color.Lerp(GradientBottom, GradientTop, FlipColors);
        Color top = Color.Lerp(GradientTop, GradientBottom, FlipColors);

        for (int i = 0; i < vertexHelper.CurrentVertCount; i++)
        {
            UIVertex vertex = vertexHelper.GetVertex(i);
            if (sprite is not null) FitSlicedCap(ref vertex, r, sprite);
            var normalised = new Vector2(
                Mathf.Clamp01(Mathf.InverseLerp(r.XMin, r.XMax, vertex.position.x)),
                Mathf.Clamp01(Mathf.InverseLerp(r.YMin, r.YMax, vertex.position.y)));
            vertex.uv1 = normalised;
            vertex.color = Color.Lerp(bottom, top, normalised.y);
            vertexHelper.SetUIVertex(vertex, i);
        }
    }

    public object? GetModifiedMaterial(object? baseMaterial)
    {
        if (_uniqueInstance is null) GenerateMaterialInstance();
        if (_uniqueInstance is null || MaterialAccess is not { } access || Graphic is not { } graphic) return baseMaterial;

        Color stroke = Stroke * graphic.Color;
        stroke.a *= GroupAlpha();
        access.SetColor(_uniqueInstance, StrokeColorProperty, stroke);
        return _uniqueInstance;
    }

    protected override void Update()
    {
        if (Graphic is not { } graphic) return;
        // Every frame, so canvas-group fades reach the stroke.
        graphic.SetMaterialDirty();
        if (!IsMeshDirty) return;
        graphic.SetVerticesDirty();
        IsMeshDirty = false;
    }

    /// <summary>The product of every canvas group's alpha on this object and above, inactive ones included.</summary>
    private float GroupAlpha()
    {
        float alpha = 1f;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            GroupScratch.Clear();
            t.GameObject.GetComponents(GroupScratch);
            foreach (var group in GroupScratch) alpha *= group.Alpha;
        }
        GroupScratch.Clear();
        return alpha;
    }

    /// <summary>Moves an inner-column vertex of a sliced image so each cap is the sprite's cap scaled to the rectangle's height.</summary>
    private static void FitSlicedCap(ref UIVertex vertex, Rect r, Sprite sprite)
    {
        float u = vertex.uv0.x;
        if (u <= 0.01f || u >= 0.99f) return;
        float w = sprite.Rect.width, h = sprite.Rect.height;
        if (w <= 0f || h <= 0f) return;
        float left = sprite.Border.x, right = sprite.Border.z;
        float centre = (left + (w - right)) / (2f * w);
        vertex.position.x = u < centre ? r.XMin + r.height * left / h : r.XMax - r.height * right / h;
    }
}
