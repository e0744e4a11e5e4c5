/*
 * Copies the label's text to the clipboard on a pointer click, then logs a yellow notice and the
 * copied text as two new lines if a console service exists.
 */
using Engine;
using Engine.UI;

namespace Kovarin.Service;

/// <summary>One console line: clicking it copies its text.</summary>
public class UIConsoleLine : NonDrawingGraphic, IPointerClickHandler
{
    public Text? Label;

    public void OnPointerClick(PointerEventData eventData) => ButtonEvt_Copy();

    public void ButtonEvt_Copy()
    {
        string text = Label?.Content ?? "";
        Application.Clipboard.SetText(text);
        if (UIConsoleService.I is not { } console) return;
        console.Log("[COPIED-TO-CLIPBOARD]", UIConsoleService.Yellow);
        console.Log(text, Color.White);
    }
}
