using Engine.UI;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>The overlay's invisible hit area: every click counts as one tap of the secret gesture.</summary>
public class DebugHitArea : NonDrawingGraphic, IPointerClickHandler
{
    public DebugService? Service;

    public void OnPointerClick(PointerEventData eventData) => Service?.DebugBtn_ToggleDebug();
}
