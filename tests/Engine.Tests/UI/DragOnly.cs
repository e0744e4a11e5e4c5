/*
 * Appends a named entry for each stage of a drag to a replaceable list, so a test can check the
 * order across several objects.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Handles drags only.</summary>
public sealed class DragOnly : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; set; } = new();

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:begin-drag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:end-drag");
}
