namespace Engine.Rendering;

/// <summary>
/// Fills the window with a colour every frame and draws an optional title line in its centre.
/// When several are enabled, the most recently enabled one picks the colour; every title is drawn.
/// </summary>
public sealed class ScreenClear : Behaviour
{
    public ScreenColor Color { get; set; } = ScreenColor.Black;

    public string? Title { get; set; }

    public ScreenColor TitleColor { get; set; } = ScreenColor.White;

    /// <summary>Height of the title text in pixels.</summary>
    public float TitleSize { get; set; } = 64f;

    protected internal override void OnEnable() => ScreenRenderer.Add(this);

    protected internal override void OnDisable() => ScreenRenderer.Remove(this);
}
