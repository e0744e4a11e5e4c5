/*
 * Logs its name with a fixed suffix on each release; as Log can be replaced, several handlers may
 * write to one list.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Handles releases only.</summary>
public sealed class UpOnly : UIBehaviour, IPointerUpHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up-only");
}
