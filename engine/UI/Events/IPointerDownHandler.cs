namespace Engine.UI;

/// <summary>Called when the pointer is pressed over the object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
