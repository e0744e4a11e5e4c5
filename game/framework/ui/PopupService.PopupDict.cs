using Kovarin.UI;
using Engine.UI;

namespace Kovarin.Service;

public partial class PopupService
{
    /// <summary>A rectangle per content; the service itself keeps none.</summary>
    public sealed class PopupDict : Dictionary<PopupContentType, RectTransform>
    {
    }
}
