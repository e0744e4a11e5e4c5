/*
 * Throws an InvalidOperationException from each pointer press it receives, leaving the caller to
 * deal with it.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ThrowingDownHandler : UIBehaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler failed");
}
