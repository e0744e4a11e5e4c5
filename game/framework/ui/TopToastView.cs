using Engine.UI;

namespace Kovarin.UI;

/// <summary>A toast of one line of text.</summary>
public class TopToastView : PopupView
{
    public Text? MessageText;

    public override void UpdateContent(PopupData contentData)
    {
        if (MessageText is { } text) text.Content = contentData.TextContent ?? string.Empty;
    }
}
