using Engine.UI;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>The toast that sends the player back to the track when the camera has lost it.</summary>
public class BottomToastView : PopupView
{
    internal Text? _title;

    internal Text? _subtitle;

    public override void UpdateContent(PopupData contentData)
    {
        string? titleKey = contentData.PanelType switch
        {
            PopupContentType.LostSight => "toast-lost-sight-title",
            PopupContentType.LostTracking => "toast-lost-tracking-title",
            _ => null,
        };
        if (titleKey is null) return;
        if (_title is { } title) title.Content = Localized(titleKey);
        if (_subtitle is { } subtitle) subtitle.Content = Localized("toast-point-back-at-track");
    }

    private static string Localized(string key) => LocalizationService.I?.Get(key) ?? key;
}
