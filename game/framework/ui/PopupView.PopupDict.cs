using Engine.UI;

namespace Kovarin.UI;

public abstract partial class PopupView
{
    /// <summary>The panel, icon or background object of each content.</summary>
    public sealed class PopupDict : Dictionary<PopupContentType, RectTransform>
    {
    }
}
