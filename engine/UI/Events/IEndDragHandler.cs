namespace Engine.UI;

/// <summary>Called when a drag ends, after the release was reported.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
