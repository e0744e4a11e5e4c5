/*
 * Appends a press entry to a replaceable list, so handlers sharing one list record their order.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Handles presses only.</summary>
public sealed class DownOnlyHandler : UIBehaviour, IPointerDownHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down-only");
}
