namespace Kovarin;

public partial class MobileApp
{
    /// <summary>The info screen's controller, set by the scene builder.</summary>
    public InfoDialogController? InfoDialogController;
}
