using Engine;

namespace Kovarin.UI;

/// <summary>A status toast that shows the icon, and the background if it has one, of its content.</summary>
public class SlidingToastView : PopupView
{
    public PopupDict Icons = new();

    public PopupDict Backgrounds = new();

    public override void UpdateContent(PopupData contentData)
    {
        if (!Icons.ContainsKey(contentData.PanelType))
        {
            Debug.LogError("No sliding toast matches: " + contentData.PanelType);
            return;
        }
        ShowOnly(Icons, contentData.PanelType);
        ShowOnly(Backgrounds, contentData.PanelType);
    }

    private static void ShowOnly(PopupDict objects, PopupContentType content)
    {
        foreach (var (key, rect) in objects)
        {
            if (rect.Alive()) rect.GameObject.SetActive(key == content);
        }
    }
}
