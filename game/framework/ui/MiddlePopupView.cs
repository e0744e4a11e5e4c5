using Engine;
using Engine.UI;

namespace Kovarin.UI;

/// <summary>
/// The modal popup: one panel per content, of which only the shown content's is active, and a free text. Its
/// animator takes the signals "DoPopup", "DoClosePopup" and "DoResetPopup" and the bool "IsPopupPersistant".
/// </summary>
public class MiddlePopupView : PopupView
{
    public PopupDict PopupGroups = new();

    public Text? PopupContent;

    // Set by every show and never cleared by a close.
    private bool _isVisible;

    public override bool IsPersistant
    {
        get => Animator is { } animator && animator.GetBool("IsPopupPersistant");
        set => Animator?.SetBool("IsPopupPersistant", value);
    }

    public override bool IsVisible
    {
        get => _isVisible;
        set => _isVisible = value;
    }

    public override void UpdateContent(PopupData contentData)
    {
        if (PopupContent is { } text) text.Content = contentData.TextContent ?? string.Empty;
        foreach (var (content, panel) in PopupGroups)
        {
            if (panel.Alive()) panel.GameObject.SetActive(content == contentData.PanelType);
        }
        IsPersistant = contentData.IsPersistant;
    }

    public override void ClearSignals()
    {
        Animator?.ResetSignal("DoPopup");
        Animator?.ResetSignal("DoClosePopup");
        Animator?.ResetSignal("DoResetPopup");
    }

    public override void DoClose() => Animator?.SetSignal("DoClosePopup");

    public override void DoPopup() => Animator?.SetSignal("DoPopup");

    public override void DoReset() => Animator?.SetSignal("DoResetPopup");
}
