namespace Platform.AR;

/// <summary>How the model target's guide view (the outline that shows where to stand) is drawn while searching.</summary>
public enum GuideViewMode
{
    None,
    GuideView2D,
    GuideView3D,
}
