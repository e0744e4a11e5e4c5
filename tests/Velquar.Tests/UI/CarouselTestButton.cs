using Engine;
using Engine.UI;

namespace Velquar.Tests.UI;

/// <summary>Stands in for the button widget: a visibility flag and the three drag callbacks.</summary>
public sealed class CarouselTestButton : Behaviour
{
    public bool Visible = true;
    public Action<PointerEventData> OnDragBegin = delegate { };
    public Action<PointerEventData> OnDragEnd = delegate { };
    public Action<PointerEventData> OnDragging = delegate { };
}
