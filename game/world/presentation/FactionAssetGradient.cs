
namespace Kovarin;

/// <summary>Copies the team's gradient into its object's gradient effect; the top and bottom show at the graphic's next rebuild.</summary>
public class FactionAssetGradient : FactionAsset
{
    public GradientAnimator.GradientInfo OrangeGradient = new();
    public GradientAnimator.GradientInfo BlueGradient = new();

    private UIGradient? _uiGradient;

    protected override void Awake() => _uiGradient = GetComponent<UIGradient>();

    public override void UpdateAsset()
    {
        if (_uiGradient is null) return;
        var record = IsOrange ? OrangeGradient : BlueGradient;
        _uiGradient.GradientTop = record.GradientTop;
        _uiGradient.GradientBottom = record.GradientBottom;
        _uiGradient.Stroke = record.Stroke;
    }
}
