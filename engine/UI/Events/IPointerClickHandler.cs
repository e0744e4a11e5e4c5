namespace Engine.UI;

/// <summary>Called when a press is released over the object that took it, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
