namespace Engine.UI;

/// <summary>Called on the drag handler when a press starts, before any drag; it may turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
