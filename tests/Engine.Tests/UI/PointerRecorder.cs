/*
 * Turns pointer, drag and scroll callbacks into log entries that all pass through the virtual
 * Write, so a subclass can change the recording in one place. Tests replace Log with a shared list
 * to see the order across objects.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets as "object:event" into <see cref="Log"/>.</summary>
public class PointerRecorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Write("down");

    public void OnPointerUp(PointerEventData eventData) => Write("up");

    public void OnPointerEnter(PointerEventData eventData) => Write("enter");

    public void OnPointerExit(PointerEventData eventData) => Write("exit");

    public void OnPointerClick(PointerEventData eventData) => Write("click");

    public void OnBeginDrag(PointerEventData eventData) => Write("begin-drag");

    public void OnDrag(PointerEventData eventData) => Write("drag");

    /// <summary>
    /// The suffix appears if Dragging is already false, so expecting a plain "end-drag" checks that
    /// flag too.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => Write($"end-drag{(eventData.Dragging ? "" : " (not dragging)")}");

    public void OnScroll(PointerEventData eventData) => Write("scroll");

    protected virtual void Write(string what) => Log.Add($"{Name}:{what}");
}
