namespace Engine.UI;

/// <summary>
/// Sizes its rectangle to the preferred size of the layout elements on the same object (a text's lines, an
/// image's sprite). It runs in the UI pass at the end of each frame, so a size changed in a frame is readable
/// from the next frame on.
/// </summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    private static readonly List<ILayoutElement> Elements = new();

    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    protected internal override void OnEnable() => CanvasUpdate.Register(this);

    protected internal override void OnDisable() => CanvasUpdate.Unregister(this);

    /// <summary>Applies the preferred size now.</summary>
    public void SetLayout()
    {
        if (RectTransform is not { } rt) return;
        // Width first: a wrapped text's preferred height depends on its width.
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, Preferred(horizontal: true));
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, Preferred(horizontal: false));
    }

    private float Preferred(bool horizontal)
    {
        Elements.Clear();
        GameObject.GetComponents(Elements);
        float size = 0f;
        foreach (var e in Elements)
        {
            if (e is Behaviour { IsActiveAndEnabled: false }) continue;
            size = MathF.Max(size, horizontal ? e.PreferredWidth : e.PreferredHeight);
        }
        Elements.Clear();
        return size;
    }
}
